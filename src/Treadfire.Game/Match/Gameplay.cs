using Treadfire.Engine.Core;

namespace Treadfire.Game.Match;

/// The match controller: one per battle scene.
public sealed partial class Gameplay : Behaviour
{
    public enum GameState
    {
        Playing = 0,
        Paused = 1,
        GameOver = 2,
        None = 3,
    }

    public enum GameMode
    {
        Arcade = 0,
        Survival = 1,
    }

    public enum CompleteAction
    {
        UnlockNewLevel = 0,
        UnlockNewWorld = 1,
        None = 2,
    }
}
