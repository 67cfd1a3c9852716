/*
 * Drives the real menu scene through MenuFixture to check which worlds, levels and arenas a saved
 * profile opens. Most tests seed a KeyStore before the scene loads, click their way to a screen,
 * then read the state of its components. Worlds and levels are numbered from 1 but sit in arrays
 * that start at 0, so world w is at index w - 1. The last test needs no scene: it runs the unlock
 * on a bare store and inspects the keys.
 */
using Treadfire.Engine.Storage;
using Treadfire.Engine.UI;
using Treadfire.Game.Content;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Tests.Frontend;

public sealed class LevelMenuTests
{
    /// <summary>
    /// The profile delegate runs before the scene loads, so keys have to be set here rather than
    /// after the return. Each click waits out its fade, so the level screen already takes input.
    /// </summary>
    private static MenuFixture AtLevels(Action<KeyStore>? profile = null)
    {
        var m = new MenuFixture(profile);
        m.Path("PlayButton,ArcadeButton");
        return m;
    }

    /// <summary>
    /// Writes only the world's own flag; a level in it that must be open needs its LevelOpen key as
    /// well.
    /// </summary>
    private static void OpenWorld(KeyStore store, int world) => store.SetInt(ProfileKeys.WorldOpen(world).Name, 1);

    /// <summary>
    /// Each world button's entity also carries the container of that world's level buttons, so this
    /// works for a world that is not selected.
    /// </summary>
    private static LevelButton[] LevelsOf(LevelsMenu menu, int world) =>
        menu.worldButtons[world - 1].GetComponent<LevelContaner>()!.levelButtons;

    /// <summary>
    /// Counts by ActiveInHierarchy, so a lit dot under a hidden parent counts as 0.
    /// </summary>
    private static int Dots(LevelButton b) => b.progressDots.Count(d => d.Entity.ActiveInHierarchy);

    [Fact]
    public void A_fresh_profile_opens_only_world_1_level_1_without_dots_and_greys_the_other_worlds()
    {
        var m = AtLevels();
        var menu = m.Levels;
        Assert.Equal(1, menu.CurrentWorld);
        var levels = LevelsOf(menu, 1);
        Assert.True(levels[0].GetComponent<Button>()!.IsInteractable());
        Assert.Equal(0, Dots(levels[0]));
        Assert.True(levels[0].GetComponentInChildren<Text>(includeInactive: true)!.Entity.ActiveInHierarchy);
        foreach (var locked in levels.Skip(1))
        {
            Assert.False(locked.GetComponent<Button>()!.IsInteractable());
            // The label of a locked level is inactive, so the lookup must include inactive
            // entities or it would return null.
            Assert.False(locked.GetComponentInChildren<Text>(includeInactive: true)!.Entity.ActiveInHierarchy);
            Assert.True(locked.lockIcon!.ActiveInHierarchy);
        }
        for (int w = 2; w <= GameScenes.Worlds; w++)
        {
            var button = menu.worldButtons[w - 1];
            Assert.False(button.interactable);
            Assert.Equal(menu.disabledColor, button.GetComponentInChildren<Text>()!.color);
            // ActiveSelf shows that the buttons themselves are switched off, not merely hidden by
            // a parent.
            Assert.All(LevelsOf(menu, w), b => Assert.False(b.Entity.ActiveSelf));
        }
        Assert.True(menu.worldButtons[0].GetComponent<Outline>()!.Enabled);
    }

    [Fact]
    public void With_world_2_open_it_is_selected_pressing_it_again_is_silent_and_world_1_swaps_the_level_buttons()
    {
        var m = AtLevels(s => OpenWorld(s, 2));
        var menu = m.Levels;
        Assert.Equal(2, menu.CurrentWorld);
        Assert.True(menu.worldButtons[1].GetComponent<Outline>()!.Enabled);
        Assert.All(LevelsOf(menu, 2), b => Assert.True(b.Entity.ActiveSelf));
        // A baseline, because the clicks on the way here are already counted.
        var clicks = m.Clicks;

        m.Click("World2Button");
        // Comparing world and click count as one pair shows that pressing the selected world
        // changes neither.
        Assert.Equal((2, clicks), (menu.CurrentWorld, m.Clicks));

        m.Click("World1Button");
        Assert.Equal((1, clicks + 1), (menu.CurrentWorld, m.Clicks));
        Assert.All(LevelsOf(menu, 2), b => Assert.False(b.Entity.ActiveSelf));
        Assert.All(LevelsOf(menu, 1), b => Assert.True(b.Entity.ActiveSelf));
        Assert.False(menu.worldButtons[1].GetComponent<Outline>()!.Enabled);
        Assert.True(menu.worldButtons[0].GetComponent<Outline>()!.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_rating_shows_as_many_dots(int rating)
    {
        var m = AtLevels(s =>
        {
            // The rating alone does not open the level, so both keys are set; level 10 is then
            // read at index 9.
            s.SetInt(ProfileKeys.LevelOpen(1, 10).Name, 1);
            s.SetInt(ProfileKeys.LevelRating(1, 10).Name, rating);
        });
        var level10 = LevelsOf(m.Levels, 1)[9];
        Assert.True(level10.GetComponent<Button>()!.IsInteractable());
        Assert.Equal(rating, Dots(level10));
    }

    [Fact]
    public void Coming_back_from_the_garage_to_another_world_never_leaves_two_worlds_buttons_up()
    {
        var m = AtLevels(s => OpenWorld(s, 2));
        // World 1 is chosen before leaving, yet the return selects world 2 again. World 1's
        // buttons were up at that moment and have to be switched off, or two grids would overlap.
        m.Path("World1Button,Level1Button,BackButton");
        Assert.Equal(("levels", 2), (m.Current, m.Levels.CurrentWorld));
        Assert.All(LevelsOf(m.Levels, 1), b => Assert.False(b.Entity.ActiveSelf));
        Assert.All(LevelsOf(m.Levels, 2), b => Assert.True(b.Entity.ActiveSelf));
    }

    [Fact]
    public void Back_hides_the_level_buttons_and_a_level_button_hands_its_build_index_to_the_garage()
    {
        var m = AtLevels(s => s.SetInt(ProfileKeys.LevelOpen(1, 2).Name, 1));
        m.Click("Level2Button");
        Assert.Equal(("garage", GameScenes.BuildIndexOf(1, 2)), (m.Current, m.Store.GetInt(ProfileKeys.Level.Name, 0)));
        // The first Back goes from garage to levels, the second from levels to mode.
        m.Path("BackButton,BackButton");
        Assert.Equal("mode", m.Current);
        Assert.All(LevelsOf(m.Levels, 1), b => Assert.False(b.Entity.ActiveSelf));
    }

    /// Worlds open, and which arena buttons take presses.
    [Theory]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, true, true })]
    public void Arenas_open_with_their_worlds(int worldsOpen, bool[] open)
    {
        var m = new MenuFixture(s =>
        {
            // World 1 needs no flag: with worldsOpen at 1 the loop does not run and the first
            // arena is still open.
            for (int w = 2; w <= worldsOpen; w++) OpenWorld(s, w);
        });
        m.Path("PlayButton,SurvivalButton");
        var arenas = m.Arenas;
        Assert.Equal(open, arenas.arenaButtons.Select(b => b.IsInteractable()).ToArray());
        // Starts at 1 because the first arena is open in each row. With two worlds open, mark 1 is
        // off and mark 2 is on.
        for (int i = 1; i < open.Length; i++) Assert.Equal(!open[i], arenas.lockMarks[i]!.ActiveSelf);
    }

    [Fact]
    public void A_level_button_shows_the_name_its_level_file_gives_and_hides_it_while_locked()
    {
        Assert.True(Content.Levels.LevelLoader.TryLoad(GameScenes.LevelFileName(1, 2), out var file, out _));
        // Without this check an empty name in the file would match an empty label and prove
        // nothing.
        Assert.False(string.IsNullOrEmpty(file!.Name));
        var m = AtLevels();
        var level2 = LevelsOf(m.Levels, 1)[1];
        var name = level2.Transform.Find("LevelName")!.Entity.GetComponent<Text>()!;
        Assert.Equal(file.Name, name.text);
        // The text is filled in even while the level is locked; only its visibility depends on the
        // lock.
        Assert.False(name.Entity.ActiveInHierarchy);

        var open = AtLevels(s => s.SetInt(ProfileKeys.LevelOpen(1, 2).Name, 1));
        Assert.True(LevelsOf(open.Levels, 1)[1].Transform.Find("LevelName")!.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void The_developer_unlock_opens_everything_but_the_last_level_and_writes_no_rating()
    {
        var store = KeyStore.InMemory();
        LevelsMenu.Cheat(store);
        for (int w = 1; w <= 3; w++) Assert.Equal(1, store.GetInt(ProfileKeys.WorldOpen(w).Name));
        // The key joins world and level without a separator: "level110" is world 1 level 10,
        // "level39" is world 3 level 9.
        Assert.Equal(1, store.GetInt("level110"));
        Assert.Equal(1, store.GetInt("level39"));
        Assert.False(store.HasKey("level310"));
        Assert.DoesNotContain(store.Values.Keys, k => k.StartsWith("progress", StringComparison.Ordinal));
        // Three world flags plus 3 x 10 - 1 = 29 level flags make 32 keys; the exact count rules
        // out any other write.
        Assert.Equal(3 + 29, store.Values.Count);
    }
}
