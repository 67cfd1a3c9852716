namespace Treadfire.Engine.Sequences;

/// Yielded from a timed sequence: resume after this many seconds of game time (stands still while the
/// time scale is 0).
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; internal set; } = seconds; // a reusable sequence keeps one and sets it per wait
}
