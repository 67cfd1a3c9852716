using System.Runtime.InteropServices;

namespace Treadfire.Desktop;

/// Variables of the C library's environment, where native libraries (the GL driver, the X library)
/// read them: .NET's own environment block does not reach them on Linux. Set only while no other
/// thread runs (the C library's environment is not safe to change under a thread that reads it), and
/// never over a value the player set.
internal static partial class NativeEnvironment
{
    /// Sets <paramref name="name"/> to <paramref name="value"/> unless it is already set; true when set.
    public static bool SetDefault(string name, string value)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            return SetEnv(name, value, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
