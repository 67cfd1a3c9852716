using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Tweens;

/// The state of one running tween. Pooled by <see cref="TweenManager"/>: when a tween ends its core goes
/// back to the pool and its <see cref="Version"/> moves on, so an old <see cref="Tween"/> handle can never
/// steer the tween that reuses it.
internal sealed class TweenCore
{
    internal enum TweenKind { Value, Rotation, Call }

    public int Version;
    public TweenKind Kind;
    public bool Done;

    // Value tweens.
    public Func<float>? Getter;
    public Action<float>? Setter;
    public float From;
    public float To;
    public bool HasFrom;
    public bool Clamp01;

    // Rotation tweens.
    public Transform? Rotated;
    public Vector3 Axis;
    public float Degrees;
    public Quaternion StartRotation;

    // Delayed calls.
    public Action? Callback;

    public float Duration;
    public float Delay;
    public float DelayElapsed;
    public float Elapsed;
    public bool Started;
    public Ease Ease;
    public int Loops;
    public LoopType LoopType;
    public long CompletedLoops;
    public bool Unscaled;
    public object? Target;
    public Action? OnUpdate;
    public Action? OnComplete;

    // Frame times add up in floats: ten microseconds of slack keeps a 0.5 s tween at 1/60 s frames
    // from spilling into a 31st frame.
    private const float Slack = 1e-5f;

    public void Reset()
    {
        Version++;
        Kind = TweenKind.Value;
        Done = false;
        Getter = null;
        Setter = null;
        From = To = 0f;
        HasFrom = false;
        Clamp01 = false;
        Rotated = null;
        Axis = Vector3.UnitY;
        Degrees = 0f;
        StartRotation = Quaternion.Identity;
        Callback = null;
        Duration = Delay = DelayElapsed = Elapsed = 0f;
        Started = false;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        CompletedLoops = 0;
        Unscaled = false;
        Target = null;
        OnUpdate = null;
        OnComplete = null;
    }

    /// Advances by this frame's time. Callbacks may kill this or any tween, or start new ones.
    public void Advance(float scaledDelta, float unscaledDelta)
    {
        if (Kind == TweenKind.Rotation && Rotated!.Entity.IsDestroyed)
        {
            // The spinning thing is gone; nothing left to turn.
            Done = true;
            return;
        }
        var dt = Unscaled ? unscaledDelta : scaledDelta;
        if (!Started)
        {
            DelayElapsed += dt;
            if (DelayElapsed + Slack < Delay) return;
            dt = Math.Max(0f, DelayElapsed - Delay);
            Begin();
        }

        Elapsed += dt;
        if (Duration > 0f && Elapsed + Slack < Duration)
        {
            Apply(Elapsed / Duration);
            OnUpdate?.Invoke();
            return;
        }

        // One or more passes ended this frame.
        long passes = Duration > 0f ? Math.Max(1, (long)((Elapsed + Slack) / Duration)) : 1;
        if (Loops >= 0 && CompletedLoops + passes >= Loops)
        {
            Finish();
            return;
        }
        CompletedLoops += passes;
        Elapsed = Duration > 0f ? Math.Max(0f, Elapsed - passes * Duration) : 0f;
        if (Kind == TweenKind.Call)
        {
            Callback!.Invoke();
            if (Done) return;
        }
        Apply(Duration > 0f ? Elapsed / Duration : 0f);
        OnUpdate?.Invoke();
    }

    /// Jumps to the end: the final value, the call, then on-complete, once.
    public void Finish()
    {
        if (Done) return;
        if (!Started) Begin();
        CompletedLoops = Loops < 0 ? CompletedLoops : Loops;
        Done = true;
        if (Kind == TweenKind.Call)
        {
            Callback!.Invoke();
        }
        else
        {
            // The last pass ends at its far end: 1 going forward, 0 coming back.
            var lastPass = Loops > 0 ? Loops - 1 : CompletedLoops;
            var backwards = LoopType == LoopType.Yoyo && (lastPass & 1) == 1;
            SetProgress(backwards ? 0f : 1f);
            OnUpdate?.Invoke();
        }
        OnComplete?.Invoke();
    }

    private void Begin()
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.Value when !HasFrom:
                From = Getter!.Invoke();
                break;
            case TweenKind.Rotation:
                StartRotation = Rotated!.LocalRotation;
                break;
        }
    }

    /// Sets the value for linear progress <paramref name="t"/> through the current pass.
    private void Apply(float t)
    {
        if (Kind == TweenKind.Call) return;
        var backwards = LoopType == LoopType.Yoyo && (CompletedLoops & 1) == 1;
        SetProgress(Easing.Evaluate(Ease, backwards ? 1f - t : t));
    }

    private void SetProgress(float eased)
    {
        switch (Kind)
        {
            case TweenKind.Value:
                var v = From + (To - From) * eased;
                Setter!.Invoke(Clamp01 ? Math.Clamp(v, 0f, 1f) : v);
                break;
            case TweenKind.Rotation:
                var turn = Quaternion.CreateFromAxisAngle(Axis, MathUtil.Deg2Rad * Degrees * eased);
                Rotated!.LocalRotation = turn * StartRotation;
                break;
        }
    }
}
