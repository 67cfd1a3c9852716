using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Combat;

/// A health bar: the filled image <see cref="thumb"/> shows health / <see cref="maxHealth"/>. The HUD
/// carries the player's; every enemy gets its own floating one. It shows a fighter's
/// <see cref="Health"/> (<see cref="Show"/>) and follows its changes; a new bar starts full and moves
/// with the first change. Nothing reads the health back from the bar.
public sealed class LifeBar : Behaviour
{
    // Set by the template.
    public Image? thumb;
    public float maxHealth = 100f;

    private Health? shown;

    /// The health this bar follows, if any.
    public Health? Shown => shown;

    protected override void Start()
    {
        if (thumb is not null) thumb.fillAmount = 1f;
    }

    protected override void OnDestroy() => Show(null);

    /// Follows <paramref name="health"/> from now on (null: follows nothing). The bar keeps what it shows
    /// until the health next changes.
    public void Show(Health? health)
    {
        if (ReferenceEquals(shown, health)) return;
        if (shown is not null) shown.Changed -= OnChanged;
        shown = health;
        if (health is null) return;
        maxHealth = health.Maximum;
        health.Changed += OnChanged;
    }

    public void SetMaxHealth(float value) => maxHealth = value;

    /// Shows the health, clamped to an empty or a full bar (an overheal shows full, an overkill empty).
    public void SetValue(float currentHealth)
    {
        if (thumb is null) return;
        var fraction = maxHealth > 0f ? currentHealth / maxHealth : 0f;
        thumb.fillAmount = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
    }

    private void OnChanged(Health health)
    {
        maxHealth = health.Maximum;
        SetValue(health.Current);
    }
}
