using Treadfire.Engine.Storage;

namespace Treadfire.Desktop;

/// How heavily the window draws, chosen once the OpenGL driver has named itself. On software GL
/// (Mesa's llvmpipe and its kind, where the processor shades every pixel) the 3D view starts without
/// multisampling and at three quarters of the window's resolution; a graphics card gets the full
/// look. The player's settings override either choice; <c>--no-msaa</c> overrides the settings.
internal readonly record struct RenderQuality(bool SoftwareGl, bool Msaa, float RenderScale)
{
    public const float SoftwareRenderScale = 0.75f;

    /// Names that software rasterisers give as their GL renderer.
    private static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe",
        "microsoft basic render", "gdi generic", "apple software renderer",
    };

    /// Mesa's llvmpipe, whose rasteriser has a fast path for plain textured rectangles that the
    /// renderer uses to stretch the scaled view (see PlainRectangleStretch).
    public bool PlainRectangleFastPath { get; init; }

    public static bool IsLlvmpipe(string? glRenderer) =>
        glRenderer is not null && glRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase);

    public static bool IsSoftwareRenderer(string? glRenderer)
    {
        if (string.IsNullOrWhiteSpace(glRenderer)) return false;
        foreach (var name in SoftwareNames)
            if (glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// The render scale to draw at when the player's setting is <paramref name="setting"/> (null: ours).
    public float ScaleFor(float? setting) =>
        Math.Clamp(setting ?? (SoftwareGl ? SoftwareRenderScale : 1f), Settings.MinRenderScale, Settings.MaxRenderScale);

    public static RenderQuality Choose(string? glRenderer, AntiAliasing antiAliasing, float? renderScale, bool noMsaa)
    {
        var software = IsSoftwareRenderer(glRenderer);
        var msaa = !noMsaa && antiAliasing switch
        {
            AntiAliasing.Msaa4x => true,
            AntiAliasing.Off => false,
            _ => !software,
        };
        return new RenderQuality(software, msaa, 1f)
        {
            RenderScale = new RenderQuality(software, msaa, 1f).ScaleFor(renderScale),
            PlainRectangleFastPath = IsLlvmpipe(glRenderer),
        };
    }
}
