using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Combat;

/// A health bar: the filled image <see cref="thumb"/> shows health / <see cref="maxHealth"/>. The HUD
/// carries the player's; every enemy gets its own floating one. The tank sets the maximum and calls
/// <see cref="SetValue"/> after every change; settlement reads the fill as the health left.
public sealed class LifeBar : Behaviour
{
    // Set by the template.
    public Image? thumb;
    public float maxHealth = 100f;

    protected override void Start()
    {
        if (thumb is not null) thumb.fillAmount = 1f;
    }

    public void SetMaxHealth(float value) => maxHealth = value;

    /// Shows the health, clamped to an empty or a full bar (an overheal shows full, an overkill empty).
    public void SetValue(float currentHealth)
    {
        if (thumb is null) return;
        var fraction = maxHealth > 0f ? currentHealth / maxHealth : 0f;
        thumb.fillAmount = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
    }
}
