namespace Treadfire.Desktop;

/// Lets a one-channel texture be sampled as white with its channel as alpha, the way raylib's grey
/// and alpha font atlases read, at half their size: software GL keeps every texture in main memory.
/// raylib uploads a one-channel picture to be read as grey; <see cref="TryApply"/> turns its
/// channels round with the GL's own swizzle (core since OpenGL 3.3). Where the GL entry points
/// cannot be had it says so, and the font atlases are uploaded with both channels as before.
internal static unsafe class AlphaTexture
{
    private const uint Texture2D = 0x0DE1;
    private const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    private static bool _looked;
    private static delegate* unmanaged<uint, uint, void> _bind;
    private static delegate* unmanaged<uint, uint, int, void> _parameter;

    /// True when the swizzle can be set (the window's context is current): then a one-channel atlas
    /// may be uploaded and turned with <see cref="TryApply"/>.
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                var bind = GlInfo.Function("glBindTexture");
                var parameter = GlInfo.Function("glTexParameteri");
                if (bind != IntPtr.Zero && parameter != IntPtr.Zero)
                {
                    _bind = (delegate* unmanaged<uint, uint, void>)bind;
                    _parameter = (delegate* unmanaged<uint, uint, int, void>)parameter;
                }
            }
            return _bind is not null;
        }
    }

    /// Makes texture <paramref name="id"/> read (1, 1, 1, red); false when it cannot.
    public static bool TryApply(uint id)
    {
        if (!Available) return false;
        _bind(Texture2D, id);
        _parameter(Texture2D, SwizzleR, One);
        _parameter(Texture2D, SwizzleG, One);
        _parameter(Texture2D, SwizzleB, One);
        _parameter(Texture2D, SwizzleA, Red);
        _bind(Texture2D, 0);
        return true;
    }
}
