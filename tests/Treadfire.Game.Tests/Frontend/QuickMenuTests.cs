/*
 * Drives the quick menu through a headless host and checks what the player sees, what is stored
 * and how the scene that follows behaves. The nested fixture builds a runtime, loads the menu
 * scene by name and stands in for mouse and keyboard; the tests act through it or call the menu's
 * back handler directly, then read panels, store, scene index or counted sounds. Panel changes run
 * on game time, so a test must settle after one click before it clicks in the panel that comes in.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Storage;
using Treadfire.Engine.UI;
using Treadfire.Game.Content;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;
using Treadfire.Game.Weapons;
using Treadfire.Game.Tests.Projectiles;

namespace Treadfire.Game.Tests.Frontend;

public sealed class QuickMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID keeps one case from
    /// reading another's saved profile. This only makes a name; no folder is created here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "treadfire-quick-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing directory throws, and a test that saved no profile leaves none
        // behind.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// The whole game's scene list with the quick menu loaded, clicked through a pointer as a player would.
    private sealed class Fixture
    {
        private readonly PointerInput _input = new();

        public Fixture(Action<KeyStore>? profile = null, string? profilePath = null)
        {
            var runtime = new Runtime(new RuntimeOptions { Log = Log.Silent, Seed = 2, ProfilePath = profilePath });
            // The profile must be filled before the scene loads, so that the menu starts up on the
            // stored values.
            profile?.Invoke(runtime.Store);
            // Sound is declared further down but is already set: property initializers run before
            // the constructor body.
            runtime.Audio.Backend = Sound;
            Host = new HeadlessHost(runtime, _input);
            GameScenes.Register(runtime.Scenes);
            runtime.Scenes.LoadImmediately(QuickMenuScene.Name);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public CountingAudioBackend Sound { get; } = new();
        public Runtime Runtime => Host.Runtime;
        /// <summary>
        /// Looked up on each use, because starting a level replaces the active scene and a kept
        /// reference would point at the old one.
        /// </summary>
        public Scene Scene => Runtime.ActiveScene;
        public MenuButtonEvents Menu => Scene.FindObjectOfType<MenuButtonEvents>()!;

        public void Step(int frames = 1) => Host.Step(frames);

        /// Waits out any panel change.
        public void Settle() => Host.StepSeconds(QuickMenuScene.HideSeconds + QuickMenuScene.ShowSeconds + 0.1f);

        public void Click(string name)
        {
            // Single throws on no match and on two, so a name must be unique among the active
            // entities; a namesake on a hidden panel does not count.
            var element = Scene.Entities.Single(e => e.Name == name && e.ActiveInHierarchy);
            var rect = element.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(rect.Width > 0f, $"{name} is not laid out on screen");
            Tap(rect.Center);
        }

        public void Tap(Vector2 at)
        {
            // The host sees input only when it polls during a step. Press and release therefore
            // need a frame each; setting and clearing Down without a step between would go
            // unnoticed.
            _input.Pointer = at;
            _input.Down = true;
            Step();
            _input.Down = false;
            Step();
        }

        public void Press(Key key)
        {
            _input.Keys.Add(key);
            Step();
            _input.Keys.Remove(key);
            Step();
        }

        private sealed class PointerInput : IInputSource
        {
            public Vector2 Pointer = new(5f, 5f);
            public bool Down;
            public readonly HashSet<Key> Keys = new();

            public void Poll(InputState state, GameTime time)
            {
                state.SetPointer(Pointer);
                state.SetMouseButton(0, Down);
                // Released keys are reported too, so taking a key out of the set reaches the input
                // state as a key going up.
                foreach (var k in Enum.GetValues<Key>())
                    if (k != Key.None) state.SetKey(k, Keys.Contains(k));
            }
        }
    }

    /// <summary>
    /// Being active is not enough, since a panel is already active while it fades in. The exact
    /// comparison relies on the fade ending at 1.
    /// </summary>
    private static bool Shown(Panel panel) => panel.Entity.ActiveSelf && panel.alpha == 1f && panel.takesInput;

    [Fact]
    public void Play_opens_the_levels_and_back_returns_only_once_a_panel_is_fully_shown()
    {
        var f = new Fixture();
        var menu = f.Menu;
        Assert.True(Shown(menu.mainPanel));
        Assert.False(menu.levelsPanel.Entity.ActiveSelf);

        f.Click("PlayButton");
        f.Step(3); // the main panel is on its way out
        Assert.True(menu.mainPanel.alpha is > 0f and < 1f);
        // Both ways back, the button's event and Escape, are tried in mid-fade. That the levels
        // still come in and stay shows that neither was acted on or kept for later.
        menu.BackButtonEvent();
        f.Press(Key.Escape);
        // Then the levels come in; almost there is still not fully shown, so back is still ignored.
        Assert.True(f.Host.StepUntil(() => menu.levelsPanel.Entity.ActiveSelf && menu.levelsPanel.alpha > 0.9f, 60));
        // Guards the next call: had the fade already ended, back would rightly work and the test
        // would prove nothing.
        Assert.True(menu.levelsPanel.alpha < 1f);
        menu.BackButtonEvent();
        f.Settle();
        Assert.True(Shown(menu.levelsPanel));
        Assert.False(menu.mainPanel.Entity.ActiveSelf);

        f.Press(Key.Escape);
        f.Settle();
        Assert.True(Shown(menu.mainPanel));
        Assert.False(menu.levelsPanel.Entity.ActiveSelf);
        Assert.Equal(0f, menu.levelsPanel.alpha);
    }

    [Fact]
    public void A_panel_change_waits_for_the_length_of_the_hide_clip_on_game_time()
    {
        var f = new Fixture();
        // With game time stopped, 60 frames pass and the change makes no headway. The tap still
        // registers, because it is counted in frames, and the change completes once time runs
        // again.
        f.Runtime.Time.TimeScale = 0f;
        f.Click("OptionsButton");
        f.Step(60);
        Assert.True(f.Menu.mainPanel.Entity.ActiveSelf);
        Assert.False(f.Menu.optionsPanel.Entity.ActiveSelf);
        f.Runtime.Time.TimeScale = 1f;
        f.Settle();
        Assert.True(Shown(f.Menu.optionsPanel));
    }

    [Theory]
    [InlineData(1, 2, MenuButtonEvents.TwoJoysticksCaption)]
    [InlineData(2, 1, MenuButtonEvents.JoystickTouchCaption)]
    [InlineData(0, 0, MenuButtonEvents.JoystickTouchCaption)]
    [InlineData(3, 3, MenuButtonEvents.JoystickTouchCaption)]
    public void The_control_button_flips_between_its_two_modes_and_any_other_stored_value_leaves_it_inert(int stored, int after, string caption)
    {
        var f = new Fixture(store => ProfileKeys.ControlType.Set(store, stored));
        var text = f.Menu.ControlCaption()!;
        // Only a stored 2 shows the two-joystick caption. Stored 1 starts on the other caption and
        // one click makes it 2; stored 0 or 3 shares that first caption, but the click changes
        // neither value nor text.
        Assert.Equal(stored == 2 ? MenuButtonEvents.TwoJoysticksCaption : MenuButtonEvents.JoystickTouchCaption, text.text);
        f.Click("OptionsButton");
        f.Settle();
        f.Click("ControlTypeButton");
        Assert.Equal(after, ProfileKeys.ControlType.Get(f.Runtime.Store));
        Assert.Equal(caption, text.text);
        // The battle's own control key is never touched.
        Assert.False(f.Runtime.Store.HasKey(ProfileKeys.Controls.Name));
    }

    /// <summary>
    /// The two settings are opposite in both cases, so switches reading each other's key would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_switches_show_the_stored_sound_and_music_settings(int sound, int music)
    {
        var f = new Fixture(store =>
        {
            ProfileKeys.SoundEnabled.Set(store, sound);
            ProfileKeys.MusicEnabled.Set(store, music);
        });
        Assert.Equal(sound == 1, f.Menu.soundButton.isOn);
        Assert.Equal(music == 1, f.Menu.musicButton.isOn);
    }

    /// <summary>
    /// The false case is the control: the same route must give exactly one shot sound, or silence
    /// in the other case would mean nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sound_switched_off_here_is_saved_at_once_and_silences_the_next_battle(bool switchOff)
    {
        var profile = Path.Combine(_folder, "profile.json");
        var f = new Fixture(profilePath: profile);
        f.Click("OptionsButton");
        f.Settle();
        if (switchOff)
        {
            // The saved file is compared as text, and the Replace accepts the pair with or without
            // a space after the colon.
            f.Click("SoundToggle");
            Assert.False(f.Menu.soundButton.isOn);
            // On disk already: a crash now would not lose the choice.
            Assert.Contains("\"sound_enabled\": 0", File.ReadAllText(profile).Replace("\":0", "\": 0"));
        }
        f.Press(Key.Escape);
        f.Settle();
        f.Click("PlayButton");
        f.Settle();
        f.Click("Level1");
        Assert.Equal(1, f.Scene.BuildIndex);
        Assert.Equal(0, ProfileKeys.Mode.Get(f.Runtime.Store));

        f.Tap(new Vector2(640f, 560f)); // the first tap starts the battle
        var weapon = f.Scene.FindObjectOfType<TankWeapon>()!;
        // Cleared after the starting tap, so that only sounds from the shot are counted. No frame
        // is stepped after StartFire, so the sound has to be played within that call.
        f.Sound.Played.Clear();
        weapon.StartFire();
        Assert.Equal(switchOff ? 0 : 1, f.Sound.Played.Count(p => p.StartsWith("shot_", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_arena_starts_survival_by_its_build_index()
    {
        var f = new Fixture();
        f.Click("PlayButton");
        f.Settle();
        f.Click("Arena2");
        // Arena names count from 1 and the index offset from 0, so Arena2 is the first arena's
        // index plus 1. Arenas store mode 1, where a level stores 0.
        Assert.Equal(GameScenes.FirstArenaIndex + 1, f.Scene.BuildIndex);
        Assert.Equal(1, ProfileKeys.Mode.Get(f.Runtime.Store));
        Assert.Equal(GameScenes.FirstArenaIndex + 1, ProfileKeys.Level.Get(f.Runtime.Store));
    }

    [Fact]
    public void Exit_quits()
    {
        var f = new Fixture();
        f.Click("ExitButton");
        Assert.True(f.Runtime.QuitRequested);
    }
}
