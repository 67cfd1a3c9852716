using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Tweens;

/// Runs every tween once per frame, after the delayed calls and before LateUpdate (the frame loop calls
/// <see cref="Update"/>). Game code reaches it as <c>Runtime.Tweens</c>.
///
/// Tweens change a float through a getter and setter, fade an alpha, turn a transform about an axis,
/// or call an action after a delay. Each runs on game time (stands still at time scale 0) unless set to
/// real time. A tween starts counting at the first tween phase after it was made; one made by a tween's
/// own callback starts on the next frame. Tween objects are pooled and updating them allocates nothing.
/// Loading a scene kills every tween.
public sealed class TweenManager
{
    private readonly List<TweenCore> _active = new();
    private readonly Stack<TweenCore> _pool = new();
    private bool _updating;

    /// Tweens running or waiting out their delay.
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active) if (!t.Done) n++;
            return n;
        }
    }

    /// Tweens <paramref name="getter"/>'s value to <paramref name="endValue"/> over
    /// <paramref name="duration"/> seconds, writing each frame's value through <paramref name="setter"/>.
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Rent(TweenCore.TweenKind.Value, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.To = endValue;
        return new Tween(c);
    }

    /// Fades an alpha (a panel's, an image's) to <paramref name="endAlpha"/>; values stay within 0..1.
    public Tween Fade(Func<float> getAlpha, Action<float> setAlpha, float endAlpha, float duration)
    {
        var t = To(getAlpha, setAlpha, Math.Clamp(endAlpha, 0f, 1f), duration);
        _active[^1].Clamp01 = true;
        return t;
    }

    /// Turns <paramref name="transform"/> by <paramref name="degrees"/> about <paramref name="axis"/>
    /// (in its parent's space) from the rotation it has when the tween starts. A full turn with linear
    /// ease and endless restart loops spins smoothly for ever. The transform is the default target, and
    /// the tween ends by itself when its entity is destroyed.
    public Tween Rotate(Transform transform, Vector3 axis, float degrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (axis.LengthSquared() < 1e-12f) throw new ArgumentException("The rotation axis must not be zero.", nameof(axis));
        var c = Rent(TweenCore.TweenKind.Rotation, duration);
        c.Rotated = transform;
        c.Axis = Vector3.Normalize(axis);
        c.Degrees = degrees;
        c.Target = transform;
        return new Tween(c);
    }

    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds. Tag it with
    /// <see cref="Tween.SetTarget"/> so that killing the target cancels the call.
    public Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = Rent(TweenCore.TweenKind.Call, delay);
        c.Callback = callback;
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    /// Ends every tween and delayed call tagged with <paramref name="target"/>; with
    /// <paramref name="complete"/> each first jumps to its end. Returns how many were ended.
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        // Index loop: a completing tween's callback may start new tweens.
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Done || !ReferenceEquals(t.Target, target)) continue;
            if (complete) t.Finish();
            t.Done = true;
            n++;
        }
        if (n > 0 && !_updating) Compact();
        return n;
    }

    /// Same as <see cref="Kill(object, bool)"/> without completing.
    public int KillTarget(object target) => Kill(target);

    public bool IsTweening(object target)
    {
        foreach (var t in _active)
            if (!t.Done && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// Ends every tween and delayed call without completing them.
    public void KillAll()
    {
        foreach (var t in _active) t.Done = true;
        if (!_updating) Compact();
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _updating = true;
        var anyDone = false;
        try
        {
            // Tweens started by callbacks during this pass wait for the next frame.
            var n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _active[i];
                if (!t.Done) t.Advance(scaledDelta, unscaledDelta);
                anyDone |= t.Done;
            }
        }
        finally
        {
            _updating = false;
        }
        if (anyDone) Compact();
    }

    private TweenCore Rent(TweenCore.TweenKind kind, float duration)
    {
        if (!_pool.TryPop(out var c))
        {
            c = new TweenCore();
            c.Reset();
        }
        c.Kind = kind;
        c.Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        _active.Add(c);
        return c;
    }

    /// Drops ended tweens, keeping the order of the rest, and returns their objects to the pool.
    private void Compact()
    {
        var w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Done)
            {
                t.Reset(); // also lets go of the delegates and targets it held
                _pool.Push(t);
            }
            else
            {
                _active[w++] = t;
            }
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}
