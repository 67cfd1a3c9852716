/*
 * Checks how PanelFader moves a panel's alpha over time and when it lets the panel take input.
 * PageFixture builds two overlapping hidden pages, runs one frame and then sets the time scale to
 * 0, so any fade seen afterwards runs on unscaled time. Tests call Show or Hide, advance the host
 * with Step or StepSeconds, and read alpha and takesInput from the panel. Tap feeds a press and a
 * release through TapInput, and each page's button counts its clicks in its Screen object.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.UI;

namespace Treadfire.Engine.Tests.UI;

public sealed class PanelFaderTests
{
    /// One screen canvas with two fading pages, each a full-screen panel with one big button in the
    /// middle; the game is frozen (time scale 0), as it is behind a pause or result page.
    private sealed class PageFixture
    {
        private readonly TapInput input = new();

        /// <summary>
        /// The tests treat fadeSpeed as the length of a full fade in seconds, not as a rate: with
        /// 0.2 a fade is about halfway after 0.1 s, and with 0.5 after 0.25 s.
        /// </summary>
        public PageFixture(float fadeSpeed = 0.2f)
        {
            Host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new RecordingLog() }, input);
            Host.Runtime.Scenes.AddToBuild("menus", scene =>
            {
                var root = scene.CreateEntity("Canvas");
                root.AddComponent<Canvas>();
                First = Screen(scene, root, "First", fadeSpeed, shown: false);
                Second = Screen(scene, root, "Second", fadeSpeed, shown: false);
            });
            Host.Runtime.Scenes.LoadImmediately(0);
            Host.Step();
            // Set only after the load and the first frame, so the scene starts under normal time
            // and is frozen from then on.
            Host.Runtime.Time.TimeScale = 0f;
        }

        public HeadlessHost Host { get; }
        public Screen First { get; private set; } = null!;
        public Screen Second { get; private set; } = null!;

        /// <summary>
        /// Takes two frames, one with the button down and one with it up, and both also advance a
        /// running fade. The point lies on the centred buttons of both pages, so the panels' state
        /// decides which one gets the click.
        /// </summary>
        public void Tap()
        {
            input.Pointer = new Vector2(640f, 360f);
            input.Down = true;
            Host.Step();
            input.Down = false;
            Host.Step();
        }

        /// <summary>
        /// Alpha and takesInput are set together so that a page starts fully hidden or fully shown,
        /// with no fade under way. The button's listener is added last because it counts into the
        /// Screen object made just before it.
        /// </summary>
        private static Screen Screen(Scene scene, Entity canvas, string name, float fadeSpeed, bool shown)
        {
            var page = scene.CreateEntity(name, canvas.Transform);
            page.AddComponent<RectTransform>().Stretch();
            var panel = page.AddComponent<Panel>();
            panel.alpha = shown ? 1f : 0f;
            panel.takesInput = shown;
            var fader = page.AddComponent<PanelFader>();
            fader.fadeSpeed = fadeSpeed;
            var buttonEntity = scene.CreateEntity("Button", page.Transform);
            buttonEntity.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400f, 200f));
            buttonEntity.AddComponent<Image>().raycastTarget = true;
            var screen = new Screen(panel, fader);
            buttonEntity.AddComponent<Button>().onClick.AddListener(() => screen.Clicks++);
            return screen;
        }
    }

    private sealed class Screen(Panel panel, PanelFader fader)
    {
        public Panel Panel { get; } = panel;
        public PanelFader Fader { get; } = fader;
        public int Clicks;
    }

    private sealed class TapInput : IInputSource
    {
        public Vector2 Pointer;
        public bool Down;

        public void Poll(InputState state, GameTime time)
        {
            state.SetPointer(Pointer);
            state.SetMouseButton(0, Down);
        }
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    public void A_fade_in_completes_on_real_time_while_frozen_and_input_waits_for_its_end(float fadeSpeed)
    {
        var m = new PageFixture(fadeSpeed);
        m.First.Fader.Show();

        // Half the fade time leaves alpha well between the ends. The range is wide because the
        // exact value depends on how whole frames divide the time.
        m.Host.StepSeconds(fadeSpeed * 0.5f);
        Assert.InRange(m.First.Panel.alpha, 0.05f, 0.95f);
        Assert.False(m.First.Panel.takesInput);
        m.Tap();
        Assert.Equal(0, m.First.Clicks);

        // With the two frames spent by the tap, the total now exceeds fadeSpeed, so the fade must
        // have ended. Alpha is compared exactly: it has to land on 1, not near it.
        m.Host.StepSeconds(fadeSpeed * 0.5f);
        Assert.Equal(1f, m.First.Panel.alpha);
        Assert.True(m.First.Panel.takesInput);
        // Rules out a fade that finished because something set the game's time running again.
        Assert.Equal(0f, m.Host.Runtime.Time.TimeScale);
        m.Tap();
        Assert.Equal(1, m.First.Clicks);
    }

    [Fact]
    public void A_fade_out_stops_input_at_once_and_leaves_the_screen_active_at_alpha_zero()
    {
        var m = new PageFixture();
        m.First.Fader.Show();
        m.Host.StepSeconds(0.25f);
        Assert.True(m.First.Panel.takesInput);

        m.First.Fader.Hide();
        // Read before any frame is stepped: Hide itself must switch input off, while alpha is
        // still 1 and only starts to fall with the next frames.
        Assert.False(m.First.Panel.takesInput);
        Assert.Equal(1f, m.First.Panel.alpha);
        m.Host.StepSeconds(0.1f);
        Assert.InRange(m.First.Panel.alpha, 0.05f, 0.95f);
        m.Host.StepSeconds(0.15f);
        Assert.Equal(0f, m.First.Panel.alpha);
        // The faded page stays active, so the tap that follows shows that takesInput alone keeps
        // the invisible button from clicking.
        Assert.True(m.First.Panel.Entity.ActiveSelf);
        m.Tap();
        Assert.Equal(0, m.First.Clicks);
    }

    [Fact]
    public void A_navigation_step_runs_both_fades_at_once_and_only_the_arrived_screen_takes_input()
    {
        var m = new PageFixture();
        m.First.Fader.Show();
        m.Host.StepSeconds(0.25f);

        m.First.Fader.Hide();
        m.Second.Fader.Show();
        m.Host.StepSeconds(0.1f);
        Assert.InRange(m.First.Panel.alpha, 0.05f, 0.95f);
        Assert.InRange(m.Second.Panel.alpha, 0.05f, 0.95f);
        // Halfway through, the leaving page has already given up input and the arriving one has
        // not yet gained it, so a tap could reach neither.
        Assert.False(m.First.Panel.takesInput || m.Second.Panel.takesInput);

        m.Host.StepSeconds(0.15f);
        Assert.Equal((0f, 1f), (m.First.Panel.alpha, m.Second.Panel.alpha));
        m.Tap();
        Assert.Equal((0, 1), (m.First.Clicks, m.Second.Clicks));
    }

    [Fact]
    public void Showing_again_mid_fade_out_turns_back_from_where_the_alpha_is_and_the_old_fade_no_longer_pulls()
    {
        var m = new PageFixture();
        m.First.Fader.Show();
        m.Host.StepSeconds(0.25f);
        m.First.Fader.Hide();
        m.Host.StepSeconds(0.1f);
        var midway = m.First.Panel.alpha;

        m.First.Fader.Show();
        m.Host.Step();
        // A restart from 0, or the old fade still pulling down, would put alpha below midway after
        // this one frame.
        Assert.True(m.First.Panel.alpha >= midway, $"alpha went from {midway} to {m.First.Panel.alpha}");
        m.Host.StepSeconds(0.25f);
        Assert.Equal(1f, m.First.Panel.alpha);
        Assert.True(m.First.Panel.takesInput);
    }

    [Fact]
    public void A_screen_shown_in_the_frame_its_entity_is_switched_on_fades_in_and_one_switched_off_mid_fade_stops()
    {
        var m = new PageFixture();
        var page = m.First.Panel.Entity;
        page.SetActive(false);
        m.Host.Step();

        // A page switched on and shown at once, before its first frame.
        page.SetActive(true);
        // Show is called with no frame between it and the activation, so the fade must not depend
        // on the page having been updated first.
        m.First.Fader.Show();
        m.Host.StepSeconds(0.25f);
        Assert.Equal((1f, true), (m.First.Panel.alpha, m.First.Panel.takesInput));

        m.First.Fader.Hide();
        m.Host.StepSeconds(0.1f);
        page.SetActive(true);
        m.Second.Fader.Show();
        // Switched off about halfway through its fade-out. The 0.3 s that follow would be enough
        // to finish it, so an unchanged alpha proves that it stopped, while Second reaching 1
        // proves that time went on.
        page.SetActive(false);
        var frozen = m.First.Panel.alpha;
        m.Host.StepSeconds(0.3f);
        Assert.Equal(frozen, m.First.Panel.alpha);
        Assert.Equal(1f, m.Second.Panel.alpha);
    }
}
