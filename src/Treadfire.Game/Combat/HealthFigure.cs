using Treadfire.Engine.Core;

namespace Treadfire.Game.Combat;

/// A fighter's health figure as its template and the Survival waves see it: a plain number until the
/// fighter wakes, from then on read from and written to the fighter's <see cref="Health"/>. The player's
/// tank and the enemies keep their public <c>health</c> field through one of these.
public sealed class HealthFigure(float templateValue)
{
    private float template = templateValue;
    private Health? woken;

    public float Value
    {
        get => woken is null ? template : woken.Current;
        set
        {
            if (woken is null) template = value;
            else woken.SetCurrent(value);
        }
    }

    /// The fighter's health once it woke, else null (asking this never makes one).
    public Health? Woken => woken;

    /// The fighter's health, made from the template's figure the first time it is asked for.
    public Health Wake(Entity entity, Side side, Action<Health> died) =>
        woken ??= Health.Attach(entity, side, template, died);
}
