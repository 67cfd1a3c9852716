/*
 * Drives ProgramWarmUp by hand, without a renderer or window: a test reports draws with Drawn,
 * hands over a forecast with Plan, then takes the builds out pass by pass. The runtimes serve only
 * to supply scene objects, since the forecasts are put together here.
 */
using Treadfire.Desktop;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Tests.Drawing;

/// The renderer's list of builds ahead of play: what was drawn already is never built again, each
/// pass takes only its own builds, and a new scene's plan replaces what an old one left.
public sealed class ProgramWarmUpTests
{
    private static ProgramForecast Forecast(params LitVariant[] draws)
    {
        var f = new ProgramForecast();
        foreach (var v in draws) f.Lit.Add(v);
        return f;
    }

    private static readonly LitVariant Ground = new(TextureKind.Grid, Unlit: false, Lights: false, Instanced: false, Color: true, Level: true, SeeThrough: false);
    /// <summary>
    /// Only Lights differs from Ground, yet it counts as a build of its own: having drawn one does
    /// not cover the other.
    /// </summary>
    private static readonly LitVariant GroundLit = Ground with { Lights = true };
    private static readonly LitVariant Wall = new(TextureKind.Image, Unlit: false, Lights: false, Instanced: false, Color: false, Level: false, SeeThrough: false);
    private static readonly LitVariant FadedWall = Wall with { SeeThrough = true };

    [Fact]
    public void Builds_go_by_pass_and_skip_what_was_drawn_before_or_since()
    {
        var warm = new ProgramWarmUp();
        var scene = new Runtime(new RuntimeOptions { Seed = 1 }).ActiveScene;
        // Ground is drawn before the plan exists, so of the four forecast draws three are left
        // pending.
        warm.Drawn(Ground);
        warm.Plan(scene, Forecast(Ground, GroundLit, Wall, FadedWall));
        Assert.Equal(3, warm.Pending);
        // The wall was drawn by the frame itself before the builds' turn.
        warm.Drawn(Wall);

        Assert.True(warm.TryTake(seeThrough: false, out var solid));
        Assert.Equal(GroundLit, solid);
        // FadedWall is still waiting here, but the solid pass must not be given it.
        Assert.False(warm.TryTake(seeThrough: false, out _));
        Assert.True(warm.TryTake(seeThrough: true, out var faded));
        Assert.Equal(FadedWall, faded);
        Assert.False(warm.Busy);
    }

    [Fact]
    public void A_new_scene_replaces_what_the_last_one_left_and_effects_are_taken_once()
    {
        var warm = new ProgramWarmUp();
        warm.Plan(new Runtime(new RuntimeOptions { Seed = 1 }).ActiveScene, Forecast(Ground, Wall));
        var next = new Runtime(new RuntimeOptions { Seed = 2 }).ActiveScene;
        var f = Forecast(FadedWall);
        f.AddedEffects = true;
        warm.Plan(next, f);

        Assert.Same(next, warm.Scene);
        // Ground and Wall were never taken and are gone; the 1 is FadedWall. The forecast effect
        // is not part of this count.
        Assert.Equal(1, warm.Pending);
        // Only the additive effect was forecast, so the other kind has nothing to give, and the
        // additive one is given once.
        Assert.False(warm.TakeEffect(additive: false));
        Assert.True(warm.TakeEffect(additive: true));
        Assert.False(warm.TakeEffect(additive: true));
        Assert.True(warm.TryTake(seeThrough: true, out _));
        Assert.False(warm.Busy);
    }
}
