using Treadfire.Engine.Core;
using Treadfire.Engine.Tweens;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Frontend;

/// Makes a menu element pulse for ever: the alpha of its own image, or of its outline, goes to
/// <see cref="targetValue"/> and back, one half-cycle every <see cref="animationSpeed"/> seconds of game
/// time. The selection mark of the level menu's world buttons and the garage's start button use it.
/// When the element goes away it stops its own pulse and nothing else, so the screen fades running at
/// that moment finish.
public sealed class AnimateUIObject : Behaviour
{
    public enum AnimationType
    {
        ImageAlpha = 0,
        OutlineAlpha = 1,
    }

    // Tuning, set by the menu scene.
    public AnimationType type = AnimationType.ImageAlpha;
    public float animationSpeed = 1f;
    public float targetValue = 0.5f;

    /// The entity's outline effect, taken before the first frame.
    public Outline? outline;

    private float pulse = 1f;

    protected override void Start()
    {
        outline ??= GetComponent<Outline>();
        if (type == AnimationType.OutlineAlpha)
        {
            var o = outline;
            if (o is null) return;
            pulse = 1f;
            Runtime.Tweens.To(() => pulse, v =>
                {
                    pulse = v;
                    o.effectColor = o.effectColor.WithAlpha(v);
                }, targetValue, animationSpeed)
                .SetLoops(-1, LoopType.Yoyo)
                .SetTarget(this);
        }
        else
        {
            var graphic = GetComponent<Graphic>();
            if (graphic is null) return;
            Runtime.Tweens.Fade(() => graphic.Alpha, v => graphic.Alpha = v, targetValue, animationSpeed)
                .SetLoops(-1, LoopType.Yoyo)
                .SetTarget(this);
        }
    }

    protected override void OnDestroy() => Runtime.Tweens.Kill(this);
}
