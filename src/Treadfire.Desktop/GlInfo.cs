using System.Runtime.InteropServices;

namespace Treadfire.Desktop;

/// Asks the OpenGL driver of the current context who it is (<c>GL_RENDERER</c>) and hands out the
/// few GL entry points the renderer calls itself, straight from the system's GL library: raylib
/// passes on neither. Null when they cannot be had.
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries =
    {
        "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL",
    };

    // The platform's "get the address of a GL function" call, by library.
    private static readonly string[] Resolvers = { "glXGetProcAddressARB", "glXGetProcAddress", "wglGetProcAddress" };

    /// Call with the window open (its context current).
    public static string? RendererName()
    {
        var fn = Function("glGetString");
        if (fn == IntPtr.Zero) return null;
        var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    /// The address of the GL function <paramref name="name"/> for the current context, or zero.
    /// Core functions past OpenGL 1.1 come through the platform's resolver; the library's own
    /// exports are the fallback (and all there is on macOS).
    public static IntPtr Function(string name)
    {
        foreach (var library in Libraries)
        {
            if (!NativeLibrary.TryLoad(library, out var lib)) continue;
            var ascii = new byte[name.Length + 1];
            for (int i = 0; i < name.Length; i++) ascii[i] = (byte)name[i];
            foreach (var resolver in Resolvers)
            {
                if (!NativeLibrary.TryGetExport(lib, resolver, out var resolve)) continue;
                IntPtr found;
                fixed (byte* p = ascii) found = (IntPtr)((delegate* unmanaged<byte*, void*>)resolve)(p);
                // Windows answers 1, 2, 3 or -1 for functions it only has as plain exports.
                if ((nint)found is not (0 or 1 or 2 or 3 or -1)) return found;
            }
            if (NativeLibrary.TryGetExport(lib, name, out var export)) return export;
        }
        return IntPtr.Zero;
    }
}
