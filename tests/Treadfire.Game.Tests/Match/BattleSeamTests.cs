/*
 * Follows a won match to the scene it leads to, and a battle loaded by bare index into its mode.
 * The first test empties the fixture's yard, forces a victory with a preset completeAction, clicks
 * the way-on button the page shows and reads the build index it lands on. The second does without
 * the fixture, since it needs the game's registered scenes rather than the yard, and compares the
 * mode played with the mode stored.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Content;
using Treadfire.Game.Match;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Tests.Match;

/// Where the battle meets the menu: the victory page's way on, and the mode a battle plays when it is
/// started without the menu.
public sealed class BattleSeamTests
{
    [Theory]
    [InlineData(Gameplay.CompleteAction.UnlockNewLevel, true)]
    [InlineData(Gameplay.CompleteAction.UnlockNewWorld, true)]
    [InlineData(Gameplay.CompleteAction.None, false)]
    public void The_victory_page_offers_a_next_level_only_when_one_follows_and_the_menu_in_its_place_otherwise(
        Gameplay.CompleteAction action, bool next)
    {
        var b = new BattleFixture();
        var enemies = new List<Treadfire.Game.Enemies.EnemyAI>();
        b.Runtime.ActiveScene.FindObjectsOfType(enemies);
        // With the turret gone nothing can shoot the tank, so no defeat can replace the forced
        // victory.
        foreach (var e in enemies) b.Runtime.ActiveScene.Destroy(e.Entity);
        b.Host.Step();
        b.Gameplay.completeAction = action;
        b.FirstTap();
        b.Gameplay.SetGameOver(true, 0f);
        // Three seconds outlast the pause before the result, so the page is up and can take the
        // click.
        b.StepSeconds(3f);

        var hud = b.Hud;
        Assert.Equal(next, hud.nextLevelButton!.ActiveSelf);
        Assert.Equal(!next, hud.finalMenuButton!.ActiveSelf);
        b.Click("WinPanel", next ? "NextLevelButton" : "FinalMenuButton");
        b.Host.Step(2);
        // The fixture starts in scene 1, with the title at 0 and yards at 1 and 2, so a next level
        // means build index 2.
        Assert.Equal(next ? 2 : GameScenes.MenuIndex, b.Runtime.ActiveScene.BuildIndex);
    }

    /// Build index started directly, the mode stored, the mode played and the HUD's line.
    [Theory]
    [InlineData(GameScenes.FirstArenaIndex, 0, Gameplay.GameMode.Survival, "survival level: The Pit")]
    [InlineData(GameScenes.FirstArenaIndex + 2, 0, Gameplay.GameMode.Survival, "survival level: The Scrapyard")]
    [InlineData(1, 1, Gameplay.GameMode.Arcade, "world 1 level 1: The Training Yard")]
    [InlineData(1, 0, Gameplay.GameMode.Arcade, "world 1 level 1: The Training Yard")]
    public void A_battle_started_by_its_index_plays_its_own_mode_and_leaves_the_stored_one(int index, int stored,
        Gameplay.GameMode played, string levelText)
    {
        var log = new RecordingLog();
        var host = new HeadlessHost(new RuntimeOptions { Seed = 2, Log = log });
        ProfileKeys.Mode.Set(host.Runtime.Store, stored);
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadImmediately(index);
        host.Step();
        var gameplay = Gameplay.In(host.Runtime.ActiveScene)!;
        Assert.Equal(played, gameplay.gameMode);
        Assert.Equal(levelText, GameButtonEvents.In(host.Runtime.ActiveScene)!.levelText!.text);
        Assert.Equal(stored, ProfileKeys.Mode.Get(host.Runtime.Store));
        // The log line is expected exactly when the stored number differs from that of the mode
        // played, so the two rows for index 1 cannot both stay silent.
        Assert.Equal(stored != (int)played, log.Lines.Exists(l => l.Contains("does not fit this")));
    }
}
