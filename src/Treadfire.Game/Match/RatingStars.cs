using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Match;

/// The three rating stars of the victory page. Settlement calls <see cref="SetRating"/> with the rating
/// the battle earned; the earned stars turn gold and pop in one after another, the others stay dim.
/// The pops run on real time, because the battle freezes while the page is up.
public sealed class RatingStars : Behaviour
{
    // Set by the HUD template.
    public Image[] stars = Array.Empty<Image>();
    public Color earnedColor = Color.FromHex("#FFC83D");
    public Color missingColor = new(1f, 1f, 1f, 0.16f);
    public float popDelay = 0.25f;
    public float popSeconds = 0.3f;

    /// The rating shown, 0 to 3.
    public int rating { get; private set; }

    public void SetRating(int value)
    {
        rating = Math.Clamp(value, 0, stars.Length);
        Runtime.Tweens.Kill(this);
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star is null) continue;
            var t = star.Transform;
            if (i >= rating)
            {
                star.color = missingColor;
                t.LocalScale = Vector3.One;
                continue;
            }
            star.color = earnedColor;
            t.LocalScale = Vector3.Zero;
            Runtime.Tweens.To(() => t.LocalScale.X, s => t.LocalScale = new Vector3(s, s, 1f), 1f, popSeconds)
                .SetEase(Engine.Tweens.Ease.OutCubic)
                .SetDelay(popDelay * (i + 1))
                .SetUpdate(unscaled: true)
                .SetTarget(this);
        }
    }

    protected override void OnDestroy() => Runtime.Tweens.Kill(this);
}
