/*
 * Walks the menu with clicks, keys and pointer moves, and checks which screen is up, what is
 * stored under mode and level, and how many clicks were heard. The first theory runs a table of
 * button paths; the other tests look closely at fades, Escape, keyboard focus, hover colours, Exit
 * and Records. The last one follows a chosen mode through the garage and loading screen into the
 * battle. Current changes as soon as a button is pressed, but a screen takes input only after its
 * fade, so the tests wait between steps.
 */
using Treadfire.Engine.Input;
using Treadfire.Engine.UI;
using Treadfire.Game.Content;
using Treadfire.Game.Frontend;
using Treadfire.Game.Match;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Tests.Frontend;

public sealed class MenuNavigationTests
{
    /// Buttons pressed from the main menu, the screen that ends up taking input, the "mode" and "level"
    /// stored then (-1: never written), and the clicks heard on the way.
    public static TheoryData<string, string, int, int, int> Paths => new()
    {
        { "PlayButton", "mode", -1, -1, 1 },
        { "OptionsButton", "options", -1, -1, 1 },
        { "OptionsButton,BackButton", "main", -1, -1, 2 },
        { "PlayButton,BackButton", "main", -1, -1, 2 },
        { "PlayButton,ArcadeButton", "levels", 0, -1, 2 },
        { "PlayButton,SurvivalButton", "arenas", 1, -1, 2 },
        { "PlayButton,ArcadeButton,BackButton", "mode", 0, -1, 3 },
        { "PlayButton,SurvivalButton,BackButton", "mode", 1, -1, 3 },
        { "PlayButton,ArcadeButton,Level1Button", "garage", 0, 1, 3 },
        { "PlayButton,SurvivalButton,Arena1Button", "garage", 1, GameScenes.FirstArenaIndex, 3 },
        { "PlayButton,ArcadeButton,Level1Button,BackButton", "levels", 0, 1, 4 },
        { "PlayButton,SurvivalButton,Arena1Button,BackButton", "arenas", 1, GameScenes.FirstArenaIndex, 4 },
        { "PlayButton,ArcadeButton,Level1Button,WeaponsButton", "weapons", 0, 1, 4 },
        { "PlayButton,ArcadeButton,Level1Button,UpgradesButton,CloseButton", "garage", 0, 1, 5 },
    };

    /// <summary>
    /// In the table Arcade stores mode 0 and Survival 1. Play, Arcade, Level 1 ends in the garage
    /// with mode 0, level 1 and 3 clicks; Back from there adds a fourth click and leaves both
    /// stored values alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_button_leads_where_the_navigation_table_says(string path, string screen, int mode, int level, int clicks)
    {
        var m = new MenuFixture();
        Assert.Equal("main", m.Current);
        m.Path(path);
        Assert.Equal(screen, m.Current);
        // The default of -1 tells a key that was never written from a stored 0, which means
        // Arcade.
        Assert.Equal(mode, m.Store.GetInt(ProfileKeys.Mode.Name, -1));
        Assert.Equal(level, m.Store.GetInt(ProfileKeys.Level.Name, -1));
        Assert.Equal(clicks, m.Clicks);
        // The name alone would not prove that the screen is usable, so full alpha and input are
        // checked too.
        var up = m.Screens.Find(screen)!.GetComponent<Panel>()!;
        Assert.Equal((1f, true), (up.alpha, up.takesInput));
    }

    [Fact]
    public void A_navigation_step_hides_first_shows_next_then_clicks_and_the_next_screen_waits_for_its_fade()
    {
        var m = new MenuFixture();
        var main = m.Screens.Find("main")!.GetComponent<Panel>()!;
        var mode = m.Screens.Find("mode")!.GetComponent<Panel>()!;
        // With no settling time the checks below see the middle of the change: the old screen has
        // already stopped taking input and the new one has not begun.
        m.Click("PlayButton", settle: 0f);
        Assert.False(main.takesInput);
        Assert.False(mode.takesInput);
        Assert.Equal(1, m.Clicks);

        // The mode menu's Arcade card sits where nothing of the main menu is; pressed mid-fade it does nothing.
        var arcade = m.Button("ArcadeButton").Entity.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Tapped by position, so the same press can be repeated once the fade is over and the two
        // results compared.
        m.Tap(arcade);
        Assert.Equal(-1, m.Store.GetInt(ProfileKeys.Mode.Name, -1));
        m.StepSeconds(0.25f);
        Assert.Equal((0f, 1f), (main.alpha, mode.alpha));
        m.Tap(arcade);
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.Mode.Name, -1));
    }

    [Fact]
    public void Escape_is_each_screens_back_button_and_does_nothing_on_the_main_menu()
    {
        var m = new MenuFixture();
        m.Press(Key.Escape);
        m.StepSeconds(0.3f);
        Assert.Equal(("main", 0), (m.Current, m.Clicks));
        Assert.False(m.Runtime.QuitRequested);

        // Goes down to the weapons screen, so that each Escape in the loop has one screen to
        // leave.
        m.Path("PlayButton,SurvivalButton,Arena1Button,WeaponsButton");
        // The way back passes through arenas rather than levels because Survival was chosen on the
        // way in.
        foreach (var expected in new[] { "garage", "arenas", "mode", "main" })
        {
            m.Press(Key.Escape);
            // Lets the fade finish; the next Escape is meant for a screen that already takes
            // input.
            m.StepSeconds(0.3f);
            Assert.Equal(expected, m.Current);
        }
    }

    [Fact]
    public void Tab_and_the_arrows_move_a_visible_focus_and_enter_presses_the_focused_button()
    {
        var m = new MenuFixture();
        // Nothing has been focused yet, so the first Tab lands on the first button.
        m.Press(Key.Tab);
        Assert.Equal("PlayButton", m.Screens.Focused!.Entity.Name);
        Assert.Equal(HudStyle.Gold, m.Screens.Focused.GetComponentInChildren<Text>()!.color);
        Assert.True(m.Screens.Focused.Entity.GetComponent<Outline>()!.IsActiveAndEnabled);
        m.Press(Key.Down);
        Assert.Equal("OptionsButton", m.Screens.Focused!.Entity.Name);
        // Right and Left cancel out, which leaves OptionsButton focused for Shift+Tab to step back
        // from.
        m.Press(Key.Right);
        m.Press(Key.Left);
        m.Press(Key.Tab, shift: true);
        Assert.Equal("PlayButton", m.Screens.Focused!.Entity.Name);
        // Up from the first button wraps round to the last, and the Down below wraps back to
        // PlayButton before Enter.
        m.Press(Key.Up);
        Assert.Equal("ExitButton", m.Screens.Focused!.Entity.Name);
        m.Press(Key.Down);
        m.Press(Key.Enter);
        m.StepSeconds(0.3f);
        Assert.Equal("mode", m.Current);
        // The focus does not carry over to the screen that Enter opened.
        Assert.Null(m.Screens.Focused);
    }

    [Fact]
    public void The_caption_lights_under_the_pointer_and_goes_back_when_it_leaves_but_a_locked_button_stays_dark()
    {
        var m = new MenuFixture();
        var play = m.Button("PlayButton");
        var caption = play.GetComponentInChildren<Text>()!;
        var center = play.Entity.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Scrolling by 0 notches only moves the pointer and steps two frames; nothing is pressed.
        m.Scroll(center, 0f);
        Assert.Equal(HudStyle.Gold, caption.color);
        // A corner point away from the button, the same one where the fixture's pointer starts.
        m.Scroll(new(5f, 5f), 0f);
        Assert.Equal(HudStyle.TextColor, caption.color);

        m.Path("PlayButton,ArcadeButton");
        // World 3 is locked on a fresh profile, so hovering over it must not light its caption.
        var world3 = m.Button("World3Button");
        m.Scroll(world3.Entity.GetComponent<RectTransform>()!.GetScreenRect().Center, 0f);
        Assert.NotEqual(HudStyle.Gold, world3.GetComponentInChildren<Text>()!.color);
    }

    [Fact]
    public void Exit_saves_the_profile_and_quits()
    {
        var m = new MenuFixture();
        // An unsaved change makes the store dirty, so a clean store after the press shows that
        // Exit saved.
        m.Store.SetInt(ProfileKeys.Money.Name, 5);
        Assert.True(m.Store.IsDirty);
        m.Click("ExitButton", settle: 0f);
        Assert.True(m.Runtime.QuitRequested);
        Assert.False(m.Store.IsDirty);
        // Exit is the one button here that does its work without a click sound.
        Assert.Equal(0, m.Clicks);
    }

    [Fact]
    public void Records_without_leaderboards_logs_one_line_and_stays_on_the_main_menu_silently()
    {
        var m = new MenuFixture();
        // Taken away after the scene is built, so the button is still there and has to cope with
        // null when pressed.
        m.Get<MainMenu>().leaderboards = null;
        m.Click("RecordsButton");
        Assert.Equal(("main", 0), (m.Current, m.Clicks));
        // Single fails on none as well as on two, so the press must log exactly one such line.
        Assert.Single(m.Log.Lines, l => l.Contains("records:"));
    }

    /// The mode chosen in the menu is the mode the battle plays, through garage, start and loading.
    [Theory]
    [InlineData("SurvivalButton,Arena1Button", GameScenes.FirstArenaIndex, Gameplay.GameMode.Survival)]
    [InlineData("ArcadeButton,Level1Button", 1, Gameplay.GameMode.Arcade)]
    public void A_mode_chosen_in_the_menu_is_handed_over_to_the_battle_it_starts(string path, int buildIndex, Gameplay.GameMode expected)
    {
        var m = new MenuFixture();
        m.Path("PlayButton," + path + ",StartButton");
        // Waits for the scene rather than a fixed time, since fade and load both lie between the
        // press and the battle.
        Assert.True(m.Host.StepUntil(() => m.Runtime.ActiveScene.BuildIndex == buildIndex, 120));
        m.Host.Step();
        Assert.Equal(expected, Gameplay.Instance!.gameMode);
    }
}
