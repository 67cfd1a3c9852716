namespace Treadfire.Engine.Sequences;

/// Yielded from a timed sequence: resume after this many seconds of real time, whatever the time scale.
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
