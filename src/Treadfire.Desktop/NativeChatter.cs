using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Treadfire.Engine.Core;

namespace Treadfire.Desktop;

/// Keeps the native libraries' own chatter off the terminal. raylib's messages go to the log file
/// (warnings and errors only); the sound library's ~35 lines about a missing sound card are dropped (the
/// audio backend writes the one line that matters, "no sound device"). raylib's report that it could
/// not open the display is also where a failed start is caught: raylib would carry on without a window
/// and crash, so <see cref="NoDisplay"/> is called first, and it ends the process.
internal static unsafe partial class NativeChatter
{
    private static Log? _log;

    /// Called from inside raylib when the window system could not be opened; must not return.
    public static Action? NoDisplay { get; set; }

    public static void Install(Log log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
        QuietAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var format = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
            var message = Format(text, args) ?? format;
            if (format.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
                || format.Contains("Failed to initialize Window", StringComparison.Ordinal)
                || format.Contains("Failed to initialize Platform", StringComparison.Ordinal))
            {
                _log?.Error("raylib: " + message);
                NoDisplay?.Invoke();
            }
            if (level >= (int)TraceLogLevel.Warning) _log?.Detail("raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static string? Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var buffer = stackalloc byte[1024];
            var n = VsnPrintf(buffer, 1024, format, args);
            return n < 0 ? null : Marshal.PtrToStringUTF8((IntPtr)buffer);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The handler is variadic in C; the fixed arguments are all it needs to ignore the message.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetAlsaErrorHandler(&IgnoreAlsa);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library at all: nothing to quieten.
        }
    }
}
