namespace Treadfire.Engine.Core;

/// The clocks of the frame loop. Game ("scaled") time follows <see cref="TimeScale"/>; real ("unscaled")
/// time does not. Inside a physics step <see cref="DeltaTime"/> reads the fixed step, so code written for
/// either hook can use it.
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// Length of one physics step in seconds of game time.
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// Longest stretch of game time one frame may account for, so a stall never spirals into an
    /// ever-growing number of physics steps.
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// Frames per second the host aims for.
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// Game time since the runtime started, advanced per frame (per step inside a physics step).
    public float Time => InFixedStep ? (float)FixedTimeDouble : (float)TimeDouble;
    public float UnscaledTime => (float)UnscaledTimeDouble;
    public float FixedTime => (float)FixedTimeDouble;
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal double TimeDouble;
    internal double UnscaledTimeDouble;
    internal double FixedTimeDouble;
    internal double FixedAccumulator;

    /// Advances the clocks by one frame of <paramref name="unscaledDelta"/> real seconds and returns how
    /// many physics steps this frame must run.
    internal int BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeDouble += unscaledDelta;
        var scaled = Math.Min(unscaledDelta, MaximumDeltaTime) * (double)_timeScale;
        FrameDeltaTime = (float)scaled;
        TimeDouble += scaled;
        FixedAccumulator += scaled;
        // A tiny tolerance keeps 1/60-second frames from losing a step to rounding.
        const double epsilon = 1e-7;
        var steps = 0;
        var cap = (int)Math.Ceiling(MaximumDeltaTime / FixedDeltaTime) + 1;
        while (FixedAccumulator + epsilon >= FixedDeltaTime && steps < cap)
        {
            FixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == cap) FixedAccumulator = Math.Min(FixedAccumulator, FixedDeltaTime);
        if (FixedAccumulator < 0) FixedAccumulator = 0;
        return steps;
    }

    internal void AdvanceFixed() => FixedTimeDouble += FixedDeltaTime;
}
