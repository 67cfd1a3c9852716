/*
 * Turns a tween pass's linear progress into the eased fraction that TweenCore interpolates with,
 * statelessly.
 */
namespace Treadfire.Engine.Tweens;

/// The easing curves: map linear progress 0..1 to eased progress 0..1.
internal static class Easing
{
    /// <summary>
    /// Each curve must map 0 to 0 and 1 to 1, because TweenCore.Finish sets the end directly;
    /// InOutQuad gives 0.125 at 0.25.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        Ease.OutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
        Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(MathF.PI * t),
        _ => t,
    };
}
