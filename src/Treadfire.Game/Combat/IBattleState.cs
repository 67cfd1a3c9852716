namespace Treadfire.Game.Combat;

/// What the fighters need to know of the match they fight in: whether it runs, and whether the
/// player's controls are live. The match controller provides it as a service of its scene; tanks,
/// enemies and weapons ask for it there and never reach into the match itself.
public interface IBattleState
{
    /// The battle runs: nothing is frozen, paused or decided.
    bool isPlaying();

    /// Whether the player's tank reads its controls this frame: not while the battle waits for its
    /// starting tap, nor for the rest of the frame in which that tap started it.
    bool ReadsPlayerControls { get; }
}
