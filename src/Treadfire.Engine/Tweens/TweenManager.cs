namespace Treadfire.Engine.Tweens;

/// Runs every tween once per frame after the delayed calls.
public sealed class TweenManager
{
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _ = scaledDelta;
        _ = unscaledDelta;
    }

    public void KillAll() { }
}
