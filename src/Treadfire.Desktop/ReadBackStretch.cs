using Raylib_cs;

namespace Treadfire.Desktop;

/// The render-scaled 3D view's way to the window on Mesa's llvmpipe when the processor has SSSE3:
/// the view is read back once, stretched by <see cref="BilinearStretch"/>, handed to the
/// plain-rectangle stretch's colour-only target in one upload and copied into the window row for
/// row. At 1280x720 the rasteriser's own stretch into that target (see
/// <see cref="PlainRectangleStretch"/>) cost its threads some 3-4.5 ms of processor time a frame;
/// the read, the stretch and the upload cost the frame loop some 1.5 ms (the stretch 0.7-1.1 ms,
/// each copy 0.3), and the read only waits for the view as the copy into the window did anyway.
/// The same picture to within two levels of a channel of the rasteriser's, for the 2 MB of the
/// read view and the 3.5 MB of the stretched one.
/// Made by the renderer with the plain-rectangle stretch; null from <see cref="TryLoad"/> without
/// SSSE3 or the GL calls.
internal sealed unsafe class ReadBackStretch
{

    private readonly PlainRectangleStretch _plain;
    private readonly delegate* unmanaged<uint, uint, void> _bind;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage;
    private BilinearStretch? _kernel;
    private uint[] _view = [];
    private uint[] _picture = [];

    private ReadBackStretch(PlainRectangleStretch plain, IntPtr bind, IntPtr readPixels, IntPtr texSubImage)
    {
        _plain = plain;
        _bind = (delegate* unmanaged<uint, uint, void>)bind;
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)readPixels;
        _texSubImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)texSubImage;
    }

    /// Call with the window open (its context current).
    public static ReadBackStretch? TryLoad(PlainRectangleStretch plain)
    {
        if (!System.Runtime.Intrinsics.X86.Ssse3.IsSupported) return null;
        var bind = GlInfo.Function("glBindFramebuffer");
        var read = GlInfo.Function("glReadPixels");
        var upload = GlInfo.Function("glTexSubImage2D");
        return bind == IntPtr.Zero || read == IntPtr.Zero || upload == IntPtr.Zero ? null : new ReadBackStretch(plain, bind, read, upload);
    }

    /// Stretches framebuffer <paramref name="view"/> (<paramref name="viewWidth"/> x
    /// <paramref name="viewHeight"/>, blue-first, rows bottom-up) over the whole window of
    /// <paramref name="width"/> x <paramref name="height"/> pixels and leaves the window bound;
    /// false, with nothing drawn, when the target cannot be made. Whatever was batched must be
    /// drawn first.
    public bool Present(uint view, int viewWidth, int viewHeight, int width, int height)
    {
        if (!_plain.TryTarget(width, height, out var target)) return false;
        if (_kernel is not { } kernel || kernel.SourceWidth != viewWidth || kernel.SourceHeight != viewHeight || kernel.Width != width || kernel.Height != height)
        {
            kernel = _kernel = new BilinearStretch(viewWidth, viewHeight, width, height, flipRows: true);
            // Pinned, so handing them to the GL moves nothing.
            _view = GC.AllocateUninitializedArray<uint>(viewWidth * viewHeight, pinned: true);
            _picture = GC.AllocateUninitializedArray<uint>(width * height, pinned: true);
        }
        _bind(GlEnum.ReadFramebuffer, view);
        fixed (uint* pixels = _view) _readPixels(0, 0, viewWidth, viewHeight, GlEnum.Bgra, GlEnum.UnsignedByte, pixels);
        _bind(GlEnum.ReadFramebuffer, 0u);
        kernel.Run(_view, _picture);
        Rlgl.EnableTexture(target.Id);
        fixed (uint* pixels = _picture) _texSubImage(GlEnum.Texture2D, 0, 0, 0, width, height, GlEnum.Bgra, GlEnum.UnsignedByte, pixels);
        Rlgl.DisableTexture();
        _plain.CopyToWindow(width, height);
        return true;
    }
}
