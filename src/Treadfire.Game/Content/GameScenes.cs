using Treadfire.Engine.Core;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Match;
using Treadfire.Game.Services;

namespace Treadfire.Game.Content;

/// The game's scene list: the build list by build index and the named extra scenes. The executable
/// and the tests register it on a fresh runtime.
///
/// The build list is laid out for the whole game from the start: 0 the menu, 1-30 the campaign (world
/// w, level l at 10(w-1)+l), 31-33 the Survival arenas. Build indices are what the store, the level
/// menu and the HUD's next-level button pass around, so they must not move when levels are added.
/// Every slot has its own level file in the Levels folder (see <see cref="LevelCatalogue"/>); a file
/// that is missing or refused shows the refused-level page instead of the battle.
public static class GameScenes
{
    public const string Showcase = "showcase";

    /// Every tank, enemy, prop and effect on a turntable, for judging the look.
    public const string Gallery = "gallery";

    /// The showcase with 500 extra spinning meshes: the drawing load the frame-rate check measures.
    public const string ShowcaseCrowd = "showcase-crowd";

    /// The extra scene that plays a level file from disk (<c>--level</c>).
    public const string CustomLevel = "custom-level";

    public const int MenuIndex = 0;
    public const int Worlds = 3;
    public const int LevelsPerWorld = 10;

    /// Build index of Survival arena 1 (arena n is FirstArenaIndex + n - 1).
    public const int FirstArenaIndex = 1 + Worlds * LevelsPerWorld;
    public const int Arenas = 3;

    public static int BuildIndexOf(int world, int level) => (world - 1) * LevelsPerWorld + level;

    public static string LevelFileName(int world, int level) => $"world{world}-level{level}.txt";

    public static string ArenaFileName(int arena) => $"survival-arena{arena}.txt";

    /// Registers the scenes with the game's own content. Its templates are made when the first battle
    /// is built, not here: the menu never needs most of them, and a windowed start builds its first
    /// scene on a worker while the window opens.
    public static void Register(SceneManager scenes) => Register(scenes, static () => BattleScene.Content.Default);

    public static void Register(SceneManager scenes, BattleScene.Content content) => Register(scenes, () => content);

    private static void Register(SceneManager scenes, Func<BattleScene.Content> content)
    {
        scenes.AddToBuild("menu", MenuScene.Build);
        for (int w = 1; w <= Worlds; w++)
        {
            for (int l = 1; l <= LevelsPerWorld; l++)
            {
                int world = w, level = l;
                scenes.AddToBuild($"world{w}-level{l}", scene => BuildLevel(scene, world, level, content()));
            }
        }
        for (int a = 1; a <= Arenas; a++)
        {
            int arena = a;
            scenes.AddToBuild($"survival-arena{a}", scene => BuildArena(scene, arena, content()));
        }
        scenes.AddExtra(Showcase, BuildShowcase);
        scenes.AddExtra(ShowcaseCrowd, scene =>
        {
            BuildShowcase(scene);
            Content.Showcase.ShowcaseScene.AddCrowd(scene, 500);
        });
        scenes.AddExtra(Content.Showcase.PlainShowcaseScene.Name, Content.Showcase.PlainShowcaseScene.Build);
        scenes.AddExtra(Gallery, Content.Gallery.GalleryScene.Build);
        LauncherWeaponsDemo.Register(scenes);
        scenes.AddExtra(QuickMenuScene.Name, QuickMenuScene.Build);
        scenes.AddExtra(WeaponLabScene.Name, WeaponLabScene.Build);
        scenes.AddExtra(ServicesDemoScene.Name, ServicesDemoScene.Build);
        // Every scene, menu, battle or extra, has the screenshot key.
        scenes.SceneActivated += ScreenMaker.AddTo;
        // Whatever the scene, the player learns when progress stops reaching the disk.
        scenes.SceneActivated += scene => SaveNoticeTemplate.AddTo(scene);
    }

    /// Adds the extra scene <see cref="CustomLevel"/> that plays an already read level file: its mode
    /// comes from the file, and it writes nothing to the profile.
    public static void RegisterCustomLevel(SceneManager scenes, LevelFile level) =>
        scenes.AddExtra(CustomLevel, scene => BattleScene.Build(scene, level, BattleScene.Content.Default, customLevel: true));

    public static void RegisterCustomLevel(SceneManager scenes, LevelFile level, BattleScene.Content content) =>
        scenes.AddExtra(CustomLevel, scene => BattleScene.Build(scene, level, content, customLevel: true));

    /// Every primitive, effect and interface element on one screen, to check the look at a glance.
    private static void BuildShowcase(Scene scene)
    {
        Content.Showcase.ShowcaseScene.BuildWorld(scene);
        Content.Showcase.ShowcaseUi.Build(scene);
    }

    /// What a campaign slot unlocks when won: the next level, the next world after a world's last
    /// level, and nothing after the last level of the last world.
    public static Gameplay.CompleteAction CompleteActionOf(int world, int level) =>
        level < LevelsPerWorld ? Gameplay.CompleteAction.UnlockNewLevel
        : world < Worlds ? Gameplay.CompleteAction.UnlockNewWorld
        : Gameplay.CompleteAction.None;

    private static IEnumerable<float> BuildLevel(Scene scene, int world, int level, BattleScene.Content content)
    {
        LevelLoader.TryLoad(LevelFileName(world, level), out var file, out var error);
        return Battle(scene, file, error, content);
    }

    private static IEnumerable<float> BuildArena(Scene scene, int arena, BattleScene.Content content)
    {
        LevelLoader.TryLoad(ArenaFileName(arena), out var file, out var error);
        return Battle(scene, file, error, content);
    }

    private static IEnumerable<float> Battle(Scene scene, LevelFile? file, LevelError? error, BattleScene.Content content)
    {
        if (file is not null) return BattleScene.Build(scene, file, content);
        BattleScene.BuildRefused(scene, error!);
        return Array.Empty<float>();
    }
}
