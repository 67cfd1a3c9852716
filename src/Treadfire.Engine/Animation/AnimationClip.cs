namespace Treadfire.Engine.Animation;

/// A named, timed change of a UI element or entity: its panel's alpha, its uniform scale and its
/// position (an offset from where it was laid out), each an optional <see cref="AnimationCurve"/>.
/// An <see cref="AnimationPlayer"/> plays it; <see cref="Length"/> is how long that takes, which is
/// what a menu waits for before it moves on. Clips hold no state and can be shared between players.
public sealed class AnimationClip
{
    public AnimationClip(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length is 0 or more seconds.");
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// Seconds from start to end.
    public float Length { get; }

    /// Opacity of the element's panel (0..1).
    public AnimationCurve? Alpha { get; init; }

    /// Uniform scale of the element (x, y and z alike).
    public AnimationCurve? Scale { get; init; }

    /// Offset along x from the element's rest position (canvas units for UI, world units otherwise).
    public AnimationCurve? OffsetX { get; init; }

    /// Offset along y from the rest position (canvas units grow downwards).
    public AnimationCurve? OffsetY { get; init; }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
