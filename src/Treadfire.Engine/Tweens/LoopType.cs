namespace Treadfire.Engine.Tweens;

/// What a looping tween does at the end of each pass.
public enum LoopType
{
    /// Jumps back to the start value and plays forward again.
    Restart,

    /// Plays back to the start value, then forward again (back-and-forth).
    Yoyo,
}
