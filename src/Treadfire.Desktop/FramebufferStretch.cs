namespace Treadfire.Desktop;

/// Stretches one framebuffer's colour over another with the GL's own filtered copy
/// (<c>glBlitFramebuffer</c>, linear filtering): how the render-scaled 3D view reaches the window.
/// On software GL this costs a fraction of drawing the view as a textured rectangle, which runs the
/// whole texturing pipeline for every window pixel. The copy may not land in a multisampled
/// framebuffer, so the renderer keeps the rectangle for a multisampled window. Made by the renderer
/// once; null from <see cref="TryLoad"/> when the driver does not offer the calls.
internal sealed unsafe class FramebufferStretch
{
    private const uint Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000;
    private const uint Linear = 0x2601;
    private const uint Nearest = 0x2600;

    private readonly delegate* unmanaged<uint, uint, void> _bind;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;

    private FramebufferStretch(IntPtr bind, IntPtr blit)
    {
        _bind = (delegate* unmanaged<uint, uint, void>)bind;
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
    }

    /// Call with the window open (its context current).
    public static FramebufferStretch? TryLoad()
    {
        var bind = GlInfo.Function("glBindFramebuffer");
        var blit = GlInfo.Function("glBlitFramebuffer");
        return bind == IntPtr.Zero || blit == IntPtr.Zero ? null : new FramebufferStretch(bind, blit);
    }

    /// Copies all of framebuffer <paramref name="from"/> (<paramref name="fromWidth"/> x
    /// <paramref name="fromHeight"/>) over all of <paramref name="to"/> (0 is the window), filtered,
    /// and leaves <paramref name="to"/> bound for drawing on. Whatever was batched must be drawn first.
    public void Stretch(uint from, int fromWidth, int fromHeight, uint to, int toWidth, int toHeight)
    {
        _bind(GlEnum.ReadFramebuffer, from);
        _bind(GlEnum.DrawFramebuffer, to);
        _blit(0, 0, fromWidth, fromHeight, 0, 0, toWidth, toHeight, ColorBufferBit, Linear);
        _bind(Framebuffer, to);
    }

    /// Copies framebuffer <paramref name="from"/>, whose rows are laid top-down, into the window
    /// framebuffer <paramref name="window"/> of the same size, unfiltered, and leaves the window
    /// bound. The GL keeps a window's rows top-down and an off-screen framebuffer's bottom-up, so the
    /// copy is asked for upside down: then no row moves and the driver can copy the memory as it is.
    public void CopyRows(uint from, uint window, int width, int height)
    {
        _bind(GlEnum.ReadFramebuffer, from);
        _bind(GlEnum.DrawFramebuffer, window);
        _blit(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        _bind(Framebuffer, window);
    }
}
