using Treadfire.Engine.Core;

namespace Treadfire.Game.Combat;

/// The health of a fighter: the current and the maximum figure, the share left, and the facts that it
/// changed or ran out. The tank or enemy on the same entity sets it up and feeds it the blows; life bars,
/// settlement, pickups and the dump read it, and the match listens for <see cref="Died"/>.
public sealed class Health : Component
{
    private float current = 100f;
    private float maximum = 100f;
    private bool dead;

    /// Raised after every change of <see cref="Current"/> or <see cref="Maximum"/>.
    public event Action<Health>? Changed;

    /// Raised once, by the blow that takes the health to 0 or below; again only after a <see cref="Revive"/>.
    public event Action<Health>? Died;

    /// The side of the fighter this health belongs to, set by the fighter when it wakes.
    public Side Side { get; set; } = Side.Neutral;

    public float Current => current;

    public float Maximum => maximum;

    /// Health left as a share of the maximum, 0..1 (an overheal reads 1, an overkill 0).
    public float Fraction
    {
        get
        {
            var f = maximum > 0f ? current / maximum : 0f;
            return float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
        }
    }

    /// Whether the health has run out (and not been revived since).
    public bool IsDead => dead;

    /// The health of a fighter on <paramref name="entity"/>: the one it carries, or a new one, set up
    /// full with <paramref name="full"/> on <paramref name="side"/>, with <paramref name="died"/> listening.
    public static Health Attach(Entity entity, Side side, float full, Action<Health> died)
    {
        var h = entity.GetComponent<Health>() ?? entity.AddComponent<Health>();
        h.Side = side;
        h.SetFull(full);
        h.Died += died;
        return h;
    }

    /// Starts the fighter full: <paramref name="max"/> now and at most.
    public void SetFull(float max)
    {
        maximum = max;
        current = max;
        dead = false;
        Changed?.Invoke(this);
    }

    /// Sets only the current figure, as the fighter's own rules decide (a set-up cut, a repair roll).
    public void SetCurrent(float value)
    {
        current = value;
        Changed?.Invoke(this);
    }

    /// Subtracts a blow. Only the blow that crosses 0 raises <see cref="Died"/>: two shells landing in
    /// the same physics step must not kill twice.
    public void TakeDamage(float damage)
    {
        current -= damage;
        Changed?.Invoke(this);
        if (current <= 0f && !dead)
        {
            dead = true;
            Died?.Invoke(this);
        }
    }

    /// The first living fighter of <paramref name="side"/> in <paramref name="scene"/>, or null. For
    /// set-up only: it searches the scene.
    public static Health? FindFirst(Scene scene, Side side)
    {
        var all = new List<Health>();
        scene.FindAllComponents(all);
        for (int i = 0; i < all.Count; i++)
            if (all[i].Side == side && !all[i].IsDead && all[i].Entity.IsAlive && all[i].Entity.ActiveInHierarchy) return all[i];
        return null;
    }

    /// Back in the fight with <paramref name="value"/> health (a continue).
    public void Revive(float value)
    {
        dead = false;
        SetCurrent(value);
    }
}
