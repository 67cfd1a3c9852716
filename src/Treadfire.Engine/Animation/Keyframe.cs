namespace Treadfire.Engine.Animation;

/// One key of an <see cref="AnimationCurve"/>: the value at a time (seconds from the start of the clip).
public readonly record struct Keyframe(float Time, float Value);
