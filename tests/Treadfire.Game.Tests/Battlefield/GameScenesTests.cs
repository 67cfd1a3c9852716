/*
 * Builds whole scenes in a headless host and checks them from the outside: the order of the build
 * list, the level each slot plays, what a level scene contains, and the scene shown when a level
 * is refused. Most tests go through NewGame, which registers the game's scenes, then load a build
 * index, step the host and read the Gameplay and GameButtonEvents instances or search the active
 * scene. The refusal test registers its own two scenes, so that it can feed in an error without a
 * bad file on disk.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;
using Treadfire.Engine.UI;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Content;
using Treadfire.Game.Match;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Battlefield;

public sealed class GameScenesTests
{
    /// <summary>
    /// Registers the scenes but loads none, so a test must load an index itself before it looks at
    /// the active scene. The log is handed out for tests that check what was written.
    /// </summary>
    private static HeadlessHost NewGame(out RecordingLog log)
    {
        log = new RecordingLog();
        var host = new HeadlessHost(new RuntimeOptions { Log = log, Seed = 3 });
        GameScenes.Register(host.Runtime.Scenes);
        return host;
    }

    [Fact]
    public void The_build_list_is_menu_thirty_campaign_slots_then_the_arenas()
    {
        var scenes = NewGame(out _).Runtime.Scenes;
        // One menu, 3 worlds of 10 levels and 3 arenas: 1 + 30 + 3 = 34, with indices 0 to 33.
        Assert.Equal(34, scenes.SceneCountInBuildSettings);
        Assert.Equal("menu", scenes.GetSceneName(0));
        Assert.Equal("world1-level1", scenes.GetSceneName(GameScenes.BuildIndexOf(1, 1)));
        Assert.Equal("world2-level1", scenes.GetSceneName(11));
        Assert.Equal("world3-level10", scenes.GetSceneName(30));
        Assert.Equal(31, GameScenes.FirstArenaIndex);
        Assert.Equal("survival-arena1", scenes.GetSceneName(31));
        Assert.Equal("survival-arena3", scenes.GetSceneName(33));
    }

    /// Build index, the HUD's level text (number and name), what a victory unlocks.
    public static TheoryData<int, string, Gameplay.CompleteAction> Slots => new()
    {
        { 1, "world 1 level 1: The Training Yard", Gameplay.CompleteAction.UnlockNewLevel },
        { 4, "world 1 level 4: Ricochet Corners", Gameplay.CompleteAction.UnlockNewLevel },
        { 10, "world 1 level 10: The Sand Fortress", Gameplay.CompleteAction.UnlockNewWorld },
        { 17, "world 2 level 7: The Narrow Pass", Gameplay.CompleteAction.UnlockNewLevel },
        { 30, "world 3 level 10: The Iron Heart", Gameplay.CompleteAction.None },
    };

    /// <summary>
    /// An index maps to a slot by tens after the menu: 17 gives world (17 - 1) / 10 + 1 = 2 and
    /// level (17 - 1) % 10 + 1 = 7. Indices 10 and 30 are the ends of a world and of the campaign,
    /// where the unlock changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void Every_campaign_slot_plays_its_own_level(int index, string levelText, Gameplay.CompleteAction unlocks)
    {
        var host = NewGame(out var log);
        host.Runtime.Scenes.LoadImmediately(index);
        host.Step();
        var gameplay = Gameplay.Instance!;
        Assert.Equal(levelText, GameButtonEvents.Instance!.levelText!.text);
        Assert.Equal(unlocks, gameplay.completeAction);
        Assert.DoesNotContain(log.Lines, l => l.Contains("level refused"));
        Assert.NotNull(gameplay.player);
        Assert.Equal(Gameplay.GameState.None, gameplay.currentGameState);
    }

    [Fact]
    public void A_level_scene_has_walls_ground_spawn_camera_and_hud_from_its_file()
    {
        var host = NewGame(out _);
        host.Runtime.Scenes.LoadImmediately(1);
        host.Step();
        // The same file is parsed a second time here, apart from the scene, to give the values the
        // scene is compared with.
        Assert.True(LevelLoader.TryLoad("world1-level1.txt", out var level, out _));
        var scene = host.Runtime.ActiveScene;
        var colliders = new List<BoxCollider>();
        scene.FindObjectsOfType(colliders);
        // One per wall block, and the ground.
        Assert.True(colliders.Count >= level!.Walls.Count + 1);
        Assert.Equal(level.SpawnPosition, Gameplay.Instance!.spawnPoint!.Transform.Position);
        Assert.NotNull(host.Runtime.Rendering.MainCamera);
        Assert.NotNull(scene.FindObjectOfType<Canvas>());
    }

    [Fact]
    public void A_refused_level_shows_where_the_file_is_wrong_and_leads_back_to_the_menu()
    {
        var log = new RecordingLog();
        var host = new HeadlessHost(new RuntimeOptions { Log = log });
        var error = new LevelError("world1-level2.txt", 12, 8, "unknown map character '?'");
        host.Runtime.Scenes.AddToBuild("menu", MenuScene.Build);
        // The order of these calls sets the indices: the menu becomes 0 and the broken scene 1,
        // which the load below and the last assertion rely on.
        host.Runtime.Scenes.AddToBuild("broken", s => BattleScene.BuildRefused(s, error));
        host.Runtime.Scenes.LoadImmediately(1);
        host.Step(3);

        var texts = new List<Text>();
        host.Runtime.ActiveScene.FindObjectsOfType(texts);
        Assert.Contains(texts, t => t.text == "world1-level2.txt:12:8: unknown map character '?'");
        Assert.Contains(log.Lines, l => l.StartsWith("[error]") && l.Contains("world1-level2.txt:12:8"));
        Assert.Null(host.Runtime.ActiveScene.FindObjectOfType<Gameplay>());

        // The click handler is invoked directly, without pointer input, and the host is stepped
        // once more before the active scene is read again.
        host.Runtime.ActiveScene.FindByName("MenuButton")!.GetComponent<Button>()!.onClick.Invoke();
        host.Step();
        Assert.Equal(0, host.Runtime.ActiveScene.BuildIndex);
    }
}
