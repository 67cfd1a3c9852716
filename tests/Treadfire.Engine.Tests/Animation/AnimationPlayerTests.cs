/*
 * Checks how an animation player drives a panel's alpha, scale and position over time, and how a
 * curve evaluates outside its keys. The player tests each build a fresh headless scene, start a
 * clip by name and advance the host by whole frames, 60 to the second, before reading the panel
 * back. The curve test needs no scene.
 */
using System.Numerics;
using Treadfire.Engine.Animation;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Tweens;
using Treadfire.Engine.UI;

namespace Treadfire.Engine.Tests.Animation;

public sealed class AnimationPlayerTests
{
    private static readonly AnimationClip SlideIn = new("show_panel", 0.5f)
    {
        Alpha = new AnimationCurve(Ease.Linear, new Keyframe(0f, 0f), new Keyframe(0.5f, 1f)),
        Scale = new AnimationCurve(Ease.Linear, new Keyframe(0f, 0.5f), new Keyframe(0.5f, 1f)),
        OffsetY = new AnimationCurve(Ease.Linear, new Keyframe(0f, 40f), new Keyframe(0.5f, 0f)),
    };

    /// <summary>
    /// The scene callback fills the player, panel and rect fields, so they can be read only once
    /// the scene has been loaded.
    /// </summary>
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new(new RuntimeOptions { Log = Log.Silent });
        public AnimationPlayer Player = null!;
        public Panel Panel = null!;
        public RectTransform Rect = null!;

        public Fixture()
        {
            Host.Runtime.Scenes.AddToBuild("ui", scene =>
            {
                var canvas = scene.CreateEntity("Canvas");
                canvas.AddComponent<RectTransform>();
                canvas.AddComponent<Canvas>();
                var page = scene.CreateEntity("Page", canvas.Transform);
                Rect = page.AddComponent<RectTransform>();
                Rect.AnchoredPosition = new Vector2(10f, 20f);
                Panel = page.AddComponent<Panel>();
                Player = page.AddComponent<AnimationPlayer>();
                Player.AddClip(SlideIn);
            });
            Host.Runtime.Scenes.LoadImmediately(0);
            Host.Step();
        }
    }

    /// <summary>
    /// The clip's vertical offset is added to the resting position of 20: 20 + 40 = 60 at the
    /// start, 20 + 20 = 40 half way and 20 at the end, while x stays 10.
    /// </summary>
    [Fact]
    public void A_clip_applies_its_first_frame_at_once_and_ends_exactly_on_its_last_keys_after_its_length()
    {
        var f = new Fixture();
        Assert.True(f.Player.Play("show_panel"));
        Assert.Equal(0f, f.Panel.alpha);
        Assert.Equal(new Vector2(10f, 60f), f.Rect.AnchoredPosition);
        Assert.Equal(new Vector3(0.5f), f.Player.Transform.LocalScale);

        f.Host.Step(15); // a quarter second: half way
        Assert.Equal(0.5f, f.Panel.alpha, 3);
        Assert.Equal(40f, f.Rect.AnchoredPosition.Y, 2);
        Assert.True(f.Player.IsPlaying);

        // These frames complete the clip's 0.5 seconds. The checks after them allow no rounding,
        // so a value sampled just short of the last key would fail.
        f.Host.Step(15);
        Assert.False(f.Player.IsPlaying);
        Assert.Equal(1f, f.Panel.alpha); // exactly: menus test for a fully shown panel
        Assert.Equal(new Vector2(10f, 20f), f.Rect.AnchoredPosition);
        Assert.Equal(Vector3.One, f.Player.Transform.LocalScale);
    }

    /// <summary>
    /// Sixty frozen frames last twice the clip's length, yet alpha keeps its first value. The
    /// switch to real time then acts on the clip already playing, without a second Play, and 30
    /// frames finish it.
    /// </summary>
    [Fact]
    public void A_clip_on_game_time_stands_still_while_the_game_is_frozen_and_one_on_real_time_goes_on()
    {
        var f = new Fixture();
        f.Host.Runtime.Time.TimeScale = 0f;
        f.Player.Play("show_panel");
        f.Host.Step(60);
        Assert.Equal(0f, f.Panel.alpha);

        f.Player.unscaledTime = true;
        f.Host.Step(30);
        Assert.Equal(1f, f.Panel.alpha);
    }

    /// <summary>
    /// The alpha of 0.7 is neither the start nor the end value of the known clip, so applying
    /// either would show.
    /// </summary>
    [Fact]
    public void Playing_an_unknown_clip_changes_nothing()
    {
        var f = new Fixture();
        f.Panel.alpha = 0.7f;
        Assert.False(f.Player.Play("wobble"));
        f.Host.Step(10);
        Assert.Equal(0.7f, f.Panel.alpha);
        Assert.False(f.Player.IsPlaying);
    }

    /// <summary>
    /// The keys are passed latest first, so the curve has to order them by time. Half way it gives
    /// 3 + 0.5 * 4 = 5; before 0 it stays at 3 and after 1 at 7.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f)]
    [InlineData(0f, 3f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 7f)]
    [InlineData(1.5f, 7f)]
    public void A_curve_holds_its_end_values_outside_its_keys(float time, float expected)
    {
        var curve = new AnimationCurve(Ease.Linear, new Keyframe(1f, 7f), new Keyframe(0f, 3f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }
}
