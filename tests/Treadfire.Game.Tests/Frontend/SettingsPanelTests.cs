/*
 * Drives the settings panel headlessly, over a paused battle and over the main menu's options, and
 * checks that a change reaches what is shown, stored and used. Battle tests that need the panel
 * start from OpenFromPause; ClickIn then presses a button within a named row and ValueOf reads the
 * row's text back. Rows are named by a prefix and an index, such as Picture3 or Binding0, and that
 * index also picks the entry in the panel's own arrays. A lookup that finds no panel is taken to
 * mean that it has closed.
 */
using Treadfire.Engine.Input;
using Treadfire.Engine.Storage;
using Treadfire.Engine.UI;
using Treadfire.Game.Content;
using Treadfire.Game.Frontend;
using Treadfire.Game.Match;
using Treadfire.Game.Profile;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Frontend;

public sealed class SettingsPanelTests
{
    /// A running battle, paused, with the settings opened from the pause page's button.
    private static BattleFixture OpenFromPause()
    {
        var b = new BattleFixture();
        // The order matters: the tap starts the battle, Escape then pauses it, and only the pause
        // page carries the settings button.
        b.FirstTap();
        b.PressKey(Key.Escape);
        b.Click("PausePanel", "SettingsButton");
        Assert.NotNull(Panel(b));
        return b;
    }

    private static SettingsPanel? Panel(BattleFixture b) => b.Scene.FindObjectOfType<SettingsPanel>();

    private static void ClickIn(BattleFixture b, string row, string button)
    {
        var root = b.Scene.FindByName(SettingsTemplate.RootName) ?? throw new InvalidOperationException("settings not open");
        var rowEntity = root.Transform.Find(row) ?? throw new InvalidOperationException("no row " + row);
        // An empty button name aims at the row itself, as for BackButton and the binding rows. The
        // throw belongs to the child lookup only, since ?? binds tighter than the conditional.
        var target = button.Length == 0 ? rowEntity : rowEntity.Find(button) ?? throw new InvalidOperationException($"no {button} in {row}");
        var rect = target.Entity.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(rect.Width > 0f, $"{row}/{button} is not laid out");
        b.Tap(rect.Center);
    }

    private static string ValueOf(BattleFixture b, string row) =>
        b.Scene.FindByName(SettingsTemplate.RootName)!.Transform.Find(row)!.Find("Text")!.Entity.GetComponent<Text>()!.text;

    [Fact]
    public void The_back_key_closes_the_settings_first_and_then_resumes_the_battle()
    {
        var b = OpenFromPause();
        // One press must do one thing: the panel goes, while the game stays paused with its pause
        // page still up. Only the second press resumes.
        b.PressKey(Key.Escape);
        Assert.Null(Panel(b));
        Assert.Equal(Gameplay.GameState.Paused, b.Gameplay.currentGameState);
        Assert.True(b.Hud.pausePanel!.Entity.ActiveSelf);

        b.PressKey(Key.Escape);
        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);
    }

    [Fact]
    public void Clicks_under_the_open_settings_do_not_reach_the_pause_page()
    {
        var b = OpenFromPause();
        // RESUME sits under the settings card.
        b.Click("PausePanel", "ResumeButton");
        Assert.Equal(Gameplay.GameState.Paused, b.Gameplay.currentGameState);
        // Once the settings are gone, the same click on the same button resumes the battle. That
        // shows the earlier click was held off by the panel and did not simply miss.
        ClickIn(b, "BackButton", "");
        Assert.Null(Panel(b));
        b.Click("PausePanel", "ResumeButton");
        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);
    }

    /// <summary>
    /// Volumes move by 10 and stop at the end: five clicks up from 70 give 80, 90, 100 and then
    /// stay. The frame cap goes round instead: from 60 up it is 120, then Off; from 60 down it is
    /// 30, then Off.
    /// </summary>
    [Theory]
    // row index in the left column, button, how many clicks -> the value shown
    [InlineData(1, "More", 1, "80")]      // music volume, from 70
    [InlineData(1, "More", 5, "100")]     // clamped at the top
    [InlineData(3, "Less", 3, "70")]      // sound volume, from 100
    [InlineData(4, "More", 1, "Fullscreen")]
    [InlineData(4, "Less", 1, "Borderless")]
    [InlineData(5, "More", 2, "4x MSAA")]
    [InlineData(6, "More", 3, "75%")]     // render scale: auto, 50, 60, 75
    [InlineData(7, "More", 1, "120 fps")]
    [InlineData(7, "More", 2, "Off")]
    [InlineData(7, "Less", 2, "Off")]     // from 60 back past 30, round to no cap
    [InlineData(8, "More", 1, "Off")]
    public void The_steppers_change_the_settings_and_show_what_they_hold(int row, string button, int clicks, string shown)
    {
        var b = OpenFromPause();
        for (int i = 0; i < clicks; i++) ClickIn(b, "Picture" + row, button);
        Assert.Equal(shown, ValueOf(b, "Picture" + row));
        // The label and the row's own Show function are both checked, so a setting that changed
        // under a stale label fails.
        Assert.Equal(shown, SettingsPanel.PictureRows[row].Show(Panel(b)!));
    }

    [Fact]
    public void The_switches_and_volumes_reach_the_profile_the_settings_and_the_sound()
    {
        var b = OpenFromPause();
        ClickIn(b, "Picture0", "More");  // music off
        ClickIn(b, "Picture3", "Less");  // sound 90
        ClickIn(b, "Picture3", "Less");  // sound 80
        Assert.Equal(0, ProfileKeys.MusicEnabled.Get(b.Runtime.Store));
        Assert.Equal("Off", ValueOf(b, "Picture0"));
        Assert.Equal(80, b.Runtime.Settings.SoundVolume);
        // A volume of 80 reaches the audio as 0.64, which is 0.8 times 0.8, and not as 0.8. Three
        // decimals leave room for float rounding.
        Assert.Equal(0.64f, b.Runtime.Audio.EffectsVolume, 3);
    }

    [Fact]
    public void A_binding_waits_for_the_next_key_swaps_with_a_taken_one_and_Escape_gives_up()
    {
        var b = OpenFromPause();
        var s = b.Runtime.Settings;
        // The click only puts the row into waiting; the binding changes with the next key pressed.
        ClickIn(b, "Binding0", "");
        Assert.Equal(SettingsPanel.WaitingForKey, Panel(b)!.bindingValues[0]!.text);
        b.PressKey(Key.I);
        Assert.Equal(InputBinding.Of(Key.I), s.GetBinding(BindingAction.DriveUp));
        Assert.Equal("I", Panel(b)!.bindingValues[0]!.text);

        // S is drive back's: the two trade places.
        ClickIn(b, "Binding0", "");
        b.PressKey(Key.S);
        Assert.Equal(InputBinding.Of(Key.S), s.GetBinding(BindingAction.DriveUp));
        // Drive back receives I, the key drive up held until now, so a swap leaves neither action
        // without a key.
        Assert.Equal(InputBinding.Of(Key.I), s.GetBinding(BindingAction.DriveDown));

        // Row 4 is fire, bound to mouse button 0. Escape ends the wait without becoming the
        // binding.
        ClickIn(b, "Binding4", "");
        b.PressKey(Key.Escape);
        Assert.NotNull(Panel(b)); // the panel stays; only the wait ended
        Assert.Equal(InputBinding.Mouse(0), s.GetBinding(BindingAction.Fire));

        // The swap above has left two bindings off their defaults, so the reset has something to
        // restore. The default list is in the order of the BindingAction values, hence the cast
        // from the index.
        ClickIn(b, "ResetKeysButton", "");
        for (int i = 0; i < Settings.DefaultBindings.Count; i++) Assert.Equal(Settings.DefaultBindings[i], s.GetBinding((BindingAction)i));
    }

    [Fact]
    public void The_keyboard_alone_steps_values_rebinds_keys_and_leaves()
    {
        var b = OpenFromPause();
        var panel = Panel(b)!;
        // The first Down lands on row 0 and the second on row 1.
        b.PressKey(Key.Down);
        b.PressKey(Key.Down);                 // music volume
        b.PressKey(Key.Right);
        Assert.Equal(80, b.Runtime.Settings.MusicVolume);
        Assert.True(panel.focusMarks[1]!.ActiveSelf);
        Assert.False(panel.focusMarks[0]!.ActiveSelf);

        // From row 1 the first Up reaches row 0 and the second goes round to the last stop.
        b.PressKey(Key.Up);
        b.PressKey(Key.Up);                   // wraps round to BACK
        Assert.Equal(SettingsPanel.FocusCount - 1, panel.FocusIndex);
        b.PressKey(Key.Up);
        b.PressKey(Key.Up);                   // the screenshot binding
        b.PressKey(Key.Enter);
        Assert.Equal(SettingsPanel.BindingRows.Length - 1, panel.CapturingRow);
        b.PressKey(Key.Down);                 // while waiting, an arrow is a key like any other
        Assert.Equal(InputBinding.Of(Key.Down), b.Runtime.Settings.GetBinding(BindingAction.Screenshot));
        Assert.Equal(-1, panel.CapturingRow);

        // The captured Down did not move the focus: it is still on the last binding row, two stops
        // before BACK.
        b.PressKey(Key.Tab);
        b.PressKey(Key.Tab);                  // BACK
        b.PressKey(Key.Enter);
        Assert.Null(Panel(b));
        Assert.Equal(Gameplay.GameState.Paused, b.Gameplay.currentGameState);
    }

    [Fact]
    public void A_rebound_drive_key_drives_the_tank_and_the_old_one_no_longer_does()
    {
        var b = new BattleFixture();
        b.Runtime.Settings.SetBinding(BindingAction.DriveUp, InputBinding.Of(Key.I));
        b.FirstTap();
        var tank = b.Gameplay.player!;
        b.Host.StepSeconds(0.5f); // settled on the ground
        // Measured after the tank has settled, so that its drop does not count as driving.
        var start = tank.Transform.Position;

        // The old key goes first because both distances are taken from the same start. Under 0.05
        // allows for slight drift; over 0.5 takes real driving.
        HoldFor(b, Key.W, 0.5f);
        Assert.True(Distance(start, tank.Transform.Position) < 0.05f, "W still drives");

        HoldFor(b, Key.I, 0.5f);
        Assert.True(Distance(start, tank.Transform.Position) > 0.5f, "the new key does not drive");
    }

    [Fact]
    public void The_camera_view_chosen_in_the_settings_is_the_one_the_next_battle_starts_in()
    {
        var b = OpenFromPause();
        Assert.Equal(1, b.Gameplay.currentView);
        ClickIn(b, "Control1", "More");
        Assert.Equal(2, b.Gameplay.currentView);
        Assert.Equal(2, ProfileKeys.CameraView.Get(b.Runtime.Store));
        Assert.Equal("Close", ValueOf(b, "Control1"));

        // This battle has its own runtime, so the value is put into its profile by hand. The check
        // above covers saving the view, this one covers starting from it.
        var next = new BattleFixture(store => ProfileKeys.CameraView.Set(store, 2));
        Assert.Equal(2, next.Gameplay.currentView);
    }

    private static float Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 c) => System.Numerics.Vector3.Distance(a, c);

    private static void HoldFor(BattleFixture b, Key key, float seconds) => b.HoldKey(key, seconds);
}

/// <summary>
/// Covers the way in from the main menu, whose music and options picture must match the panel's
/// changes once it has closed.
/// </summary>
public sealed class SettingsFromTheMenuTests
{
    [Fact]
    public void The_options_screen_opens_the_settings_and_shows_their_switches_once_they_close()
    {
        var m = new MenuFixture();
        m.Click("OptionsButton");
        m.Click("SettingsButton");
        var panel = m.Scene.FindObjectOfType<SettingsPanel>();
        Assert.NotNull(panel);

        // Escape belongs to the settings while they show: the menu stays on its options.
        panel!.StepPicture(0, 1); // music off
        m.Press(Key.Escape);
        Assert.Null(m.Scene.FindObjectOfType<SettingsPanel>());
        Assert.Equal("options", m.Current);
        Assert.False(m.Get<MenuSoundManager>().music!.IsPlaying);
        Assert.Equal(Sprite.Cross, m.Get<OptionsMenu>().musicImage!.sprite);

        // With the settings gone, the same key reaches the menu and leaves the options.
        m.Press(Key.Escape);
        Assert.NotEqual("options", m.Current);
    }
}
