using Treadfire.Engine.Core;

namespace Treadfire.Game.Frontend;

/// Sits on a world button of the level menu and holds that world's level buttons, level L at index L - 1.
public sealed class LevelContaner : Behaviour
{
    // Set by the menu scene.
    public LevelButton[] levelButtons = [];
}
