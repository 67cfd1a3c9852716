using System.Runtime.InteropServices;

namespace Treadfire.Desktop;

/// What sort of thing a path names, asked of the operating system without opening it: opening a FIFO
/// to find out blocks until someone writes to it, and a device is no place for a profile.
internal static partial class FileKind
{
    public enum Kind { Missing, Regular, Directory, Other }

    private const uint TypeMask = 0xF000;   // S_IFMT
    private const uint RegularType = 0x8000;   // S_IFREG
    private const uint DirectoryType = 0x4000; // S_IFDIR

    // glibc's stat(); the mode sits at a different offset in the two layouts Linux uses.
    [LibraryImport("libc.so.6", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Stat(string path, IntPtr buffer);

    public static Kind Of(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        var mode = ModeOf(path);
        if (mode is null) return Kind.Regular;   // cannot ask here: trust what .NET says
        var type = mode.Value & TypeMask;
        return type == RegularType ? Kind.Regular : type == DirectoryType ? Kind.Directory : Kind.Other;
    }

    private static uint? ModeOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        int offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,    // dev, ino, nlink (8 bytes each), then mode
            Architecture.Arm64 => 16,  // dev, ino, then mode
            _ => -1,
        };
        if (offset < 0) return null;
        var buffer = Marshal.AllocHGlobal(256);
        try
        {
            if (Stat(path, buffer) != 0) return null;
            return (uint)Marshal.ReadInt32(buffer, offset);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }
}
