using System.Runtime.InteropServices;

namespace Treadfire.Desktop;

/// Asks whether a window can be opened before raylib tries: on Linux raylib's window setup crashes the
/// whole process when no X display answers, so the host checks first and exits with a message.
internal static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under a desktop session or xvfb-run";

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// Whether the X display answers, asking up to <paramref name="attempts"/> times a fifth of a second
    /// apart: a display that is just starting (or busy) refuses the odd connection.
    public static bool DisplayAvailable(int attempts = 5)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        for (int i = 0; i < attempts; i++)
        {
            if (i > 0) Thread.Sleep(200);
            if (TryOpen()) return true;
        }
        return false;
    }

    private static bool TryOpen()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }
}
