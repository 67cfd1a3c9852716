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

    // The connection of the last successful check, kept open (see Hold).
    private static IntPtr s_held;

    /// Whether the X display answers, asking up to <paramref name="attempts"/> times a fifth of a second
    /// apart: a display that is just starting (or resetting) refuses the odd connection.
    public static bool DisplayAvailable(int attempts = 5)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (s_held != IntPtr.Zero) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        for (int i = 0; i < attempts; i++)
        {
            if (i > 0) Thread.Sleep(200);
            var d = TryOpen();
            if (d == IntPtr.Zero) continue;
            XCloseDisplay(d);
            return true;
        }
        return false;
    }

    /// Checks the display like <see cref="DisplayAvailable"/> and keeps the connection open until the
    /// result is disposed. An X server resets itself when its last client hangs up, and refuses new
    /// connections while it does: closing the check's connection just before the window opens its own
    /// made one start in ten fail (and raylib crash). Holding it across the window's start keeps the
    /// server up. Null when there is no display.
    public static IDisposable? Hold(int attempts = 5)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Held();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        for (int i = 0; i < attempts; i++)
        {
            if (i > 0) Thread.Sleep(200);
            var d = TryOpen();
            if (d == IntPtr.Zero) continue;
            s_held = d;
            return new Held();
        }
        return null;
    }

    private sealed class Held : IDisposable
    {
        public void Dispose()
        {
            var d = s_held;
            s_held = IntPtr.Zero;
            if (d != IntPtr.Zero) XCloseDisplay(d);
        }
    }

    private static IntPtr TryOpen()
    {
        try
        {
            return XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return IntPtr.Zero;
        }
        catch (EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }
}
