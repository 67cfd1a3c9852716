using Treadfire.Engine.Tweens;

namespace Treadfire.Engine.Animation;

/// A value over time through a few keys, eased between neighbours. Before the first key it holds the
/// first value, after the last the last value, so a clip always ends exactly on its final key.
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <param name="keys">At least one key; they are sorted by time.</param>
    public AnimationCurve(Ease ease, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        Ease = ease;
    }

    public AnimationCurve(params Keyframe[] keys) : this(Ease.OutQuad, keys) { }

    /// How each stretch between two keys is shaped.
    public Ease Ease { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// Time of the last key.
    public float EndTime => _keys[^1].Time;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time >= b.Time) continue;
            var a = _keys[i - 1];
            var span = b.Time - a.Time;
            var t = span <= 0f ? 1f : (time - a.Time) / span;
            return a.Value + (b.Value - a.Value) * Easing.Evaluate(Ease, t);
        }
        return _keys[^1].Value;
    }
}
