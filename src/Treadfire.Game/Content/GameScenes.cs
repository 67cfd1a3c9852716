using Treadfire.Engine.Core;

namespace Treadfire.Game.Content;

/// The game's scene list: the build list by build index (0 the menu, then the battles) and the named
/// extra scenes. The executable and the tests register it on a fresh runtime.
public static class GameScenes
{
    public const string Showcase = "showcase";

    public static void Register(SceneManager scenes)
    {
        scenes.AddToBuild("menu", BuildTitle);
    }

    private static void BuildTitle(Scene scene)
    {
        scene.CreateEntity("Title");
    }
}
