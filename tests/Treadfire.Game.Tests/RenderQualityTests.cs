using Treadfire.Desktop;
using Treadfire.Engine.Storage;

namespace Treadfire.Game.Tests;

public sealed class RenderQualityTests
{
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const string Card = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    [Theory]
    [InlineData(Llvmpipe, true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData(Card, false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_apart_by_their_GL_name(string? glRenderer, bool software) =>
        Assert.Equal(software, RenderQuality.IsSoftwareRenderer(glRenderer));

    [Theory]
    // renderer, anti-aliasing setting, --no-msaa -> multisampling
    [InlineData(Llvmpipe, AntiAliasing.Auto, false, false)]   // software GL starts without it
    [InlineData(Llvmpipe, AntiAliasing.Msaa4x, false, true)]  // unless the player asks for it
    [InlineData(Llvmpipe, AntiAliasing.Msaa4x, true, false)]  // and the command line wins over that
    [InlineData(Card, AntiAliasing.Auto, false, true)]        // a graphics card gets the full look
    [InlineData(Card, AntiAliasing.Off, false, false)]
    [InlineData(Card, AntiAliasing.Auto, true, false)]
    [InlineData(null, AntiAliasing.Auto, false, true)]        // an unknown driver is taken for a card
    public void Multisampling_is_off_on_software_GL_unless_it_is_set(string? glRenderer, AntiAliasing setting, bool noMsaa, bool msaa) =>
        Assert.Equal(msaa, RenderQuality.Choose(glRenderer, setting, null, noMsaa).Msaa);

    [Theory]
    // renderer, render scale setting (NaN = the renderer's choice) -> scale
    [InlineData(Llvmpipe, float.NaN, 0.75f)]
    [InlineData(Card, float.NaN, 1f)]
    [InlineData(Llvmpipe, 1f, 1f)]
    [InlineData(Card, 0.5f, 0.5f)]
    [InlineData(Card, 0.1f, 0.5f)]
    public void The_3D_view_is_drawn_at_three_quarters_on_software_GL_unless_a_scale_is_set(string glRenderer, float setting, float scale)
    {
        float? chosen = float.IsNaN(setting) ? null : setting;
        var quality = RenderQuality.Choose(glRenderer, AntiAliasing.Auto, chosen, noMsaa: false);
        Assert.Equal(scale, quality.RenderScale);
        Assert.Equal(scale, quality.ScaleFor(chosen));
    }

    [Theory]
    [InlineData(Llvmpipe, true)]
    [InlineData("Mesa softpipe", false)]   // software too, but without the plain-rectangle path
    [InlineData(Card, false)]
    [InlineData(null, false)]
    public void Only_llvmpipe_stretches_the_view_through_its_plain_rectangle_path(string? glRenderer, bool plain) =>
        Assert.Equal(plain, RenderQuality.Choose(glRenderer, AntiAliasing.Auto, null, noMsaa: false).PlainRectangleFastPath);

    [Theory]
    // to the window, first frame shown, window multisampled, framebuffer copy, plain-rectangle path,
    // read-back stretch -> stretch
    [InlineData(true, false, false, true, true, true, RaylibRenderer.ViewStretch.Rectangle)]          // the first frame builds no code
    [InlineData(true, true, false, true, true, true, RaylibRenderer.ViewStretch.ReadBack)]            // llvmpipe with AVX2 from then on
    [InlineData(true, true, false, true, true, false, RaylibRenderer.ViewStretch.PlainRectangle)]     // llvmpipe without
    [InlineData(true, true, false, true, false, false, RaylibRenderer.ViewStretch.FramebufferCopy)]   // other drivers
    [InlineData(true, true, false, true, false, true, RaylibRenderer.ViewStretch.FramebufferCopy)]    // the read-back needs the plain path's target
    [InlineData(true, true, true, true, true, true, RaylibRenderer.ViewStretch.Rectangle)]            // no copy lands in a multisampled window
    [InlineData(true, true, false, false, true, true, RaylibRenderer.ViewStretch.Rectangle)]          // no framebuffer copy at all
    [InlineData(false, true, true, true, true, true, RaylibRenderer.ViewStretch.FramebufferCopy)]     // a screenshot's own target
    [InlineData(false, true, false, true, true, true, RaylibRenderer.ViewStretch.FramebufferCopy)]
    [InlineData(false, false, false, true, true, true, RaylibRenderer.ViewStretch.Rectangle)]
    internal void The_scaled_view_is_stretched_the_cheapest_way_the_frame_allows(bool toWindow, bool firstFrameShown, bool multisampled,
        bool framebufferCopy, bool plainRectangle, bool readBack, RaylibRenderer.ViewStretch stretch) =>
        Assert.Equal(stretch, RaylibRenderer.ChooseStretch(toWindow, firstFrameShown, multisampled, framebufferCopy, plainRectangle, readBack));

    [Theory]
    // the variable as the player left it, processors -> what the game sets (null: nothing)
    [InlineData(null, 15, "3")]   // many processors: a few threads do the frame for less
    [InlineData("", 15, "3")]
    [InlineData(null, 2, "2")]    // never more threads than processors
    [InlineData(null, 1, "1")]
    [InlineData("8", 15, null)]   // the player's own value stands
    [InlineData("1", 4, null)]
    public void The_software_rasteriser_gets_a_few_threads_unless_the_player_chose(string? current, int processors, string? set) =>
        Assert.Equal(set, SoftwareRasterThreads.Choose(current, processors));

    [Theory]
    // the variable as the player left it -> what the game sets (null: nothing)
    [InlineData(null, ComposeTable.Empty)]     // the game reads no typed text: no table to parse
    [InlineData("", null)]                     // an empty value is the player's "no table" already
    [InlineData("/home/player/.XCompose", null)]
    public void The_compose_table_is_left_empty_unless_the_player_named_one(string? current, string? set) =>
        Assert.Equal(set, ComposeTable.Choose(current));
}
