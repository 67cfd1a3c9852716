namespace Treadfire.Engine.Tweens;

/// Handle of a tween made by <see cref="TweenManager"/>, set up fluently:
/// <code>
/// Runtime.Tweens.To(() => glow, v => glow = v, 1f, 0.5f)
///     .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(this).OnComplete(Done);
/// </code>
/// A handle is a small value; once its tween has ended (completed or killed) every call on it does
/// nothing and <see cref="IsActive"/> reads false, even after the pooled tween object is reused.
/// Settings made after the tween has started apply from the next frame.
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    private TweenCore? Live => _core is not null && _core.Version == _version && !_core.Done ? _core : null;

    /// Still running (or waiting out its delay): neither completed nor killed.
    public bool IsActive => Live is not null;

    /// The object the tween was tagged with for <see cref="TweenManager.Kill(object, bool)"/>.
    public object? Target => Live?.Target;

    /// Passes completed so far.
    public long CompletedLoops => Live?.CompletedLoops ?? 0;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// Plays <paramref name="loops"/> passes in all (-1: endlessly), each restarting or going back and forth.
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return this;
    }

    /// Real time (<paramref name="unscaled"/> true: runs on while the game is paused) or game time (the default).
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// Tags the tween so that <see cref="TweenManager.Kill(object, bool)"/> can end it with its owner.
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// Waits this many seconds (of the tween's own clock) before starting; the start value is read then.
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && !c.Started) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// Starts from this value instead of the one the getter reads when the tween starts.
    public Tween From(float value)
    {
        if (Live is { } c && c.Kind == TweenCore.TweenKind.Value && !c.Started)
        {
            c.From = value;
            c.HasFrom = true;
        }
        return this;
    }

    /// Called after every frame's new value is set.
    public Tween OnUpdate(Action action)
    {
        if (Live is { } c) c.OnUpdate = action;
        return this;
    }

    /// Called once, when the last pass ends (never for an endless or killed tween).
    public Tween OnComplete(Action action)
    {
        if (Live is { } c) c.OnComplete = action;
        return this;
    }

    /// Ends the tween where it is; with <paramref name="complete"/> it first jumps to the end value and
    /// runs its on-complete action.
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete) c.Finish();
        c.Done = true;
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
