using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;

namespace Treadfire.Game.Combat;

/// The one rule of who gets hurt by what, for shells, beams and blasts alike: the thing hit is the
/// nearest <see cref="IDamageable"/> on the entity touched or above it (a tank hit on its turret is still
/// the tank); a shot hurts the side it was fired against and every neutral prop, never its own side; a
/// blast hurts everything but the side it spares.
public static class Damage
{
    /// What a contact with <paramref name="hit"/> would damage, or null for walls, ground and shells.
    public static IDamageable? Target(Entity hit) => hit.GetComponentInParent<IDamageable>();

    /// Whether a shot fired against <paramref name="against"/> hurts <paramref name="target"/>.
    public static bool Hurts(IDamageable target, Side against) => target.Side == against || target.Side == Side.Neutral;

    /// A shot of <paramref name="power"/> fired against <paramref name="against"/> touches
    /// <paramref name="hit"/>: damages it when the rule allows and returns whether it did (a shell then
    /// explodes); own-side fighters and things that take no damage return false.
    public static bool Shot(Entity hit, float power, Side against, Vector3 from)
    {
        var target = Target(hit);
        if (target is null || !Hurts(target, against)) return false;
        Land(hit.Scene, target, power, from);
        return true;
    }

    /// A blast of <paramref name="power"/> reaches <paramref name="hit"/>: damages it unless it fights on
    /// the <paramref name="spared"/> side. <see cref="Side.Neutral"/> spares nobody: props always take blasts.
    public static void Blast(Entity hit, float power, Side spared, Vector3 from)
    {
        var target = Target(hit);
        if (target is null) return;
        if (spared != Side.Neutral && target.Side == spared) return;
        Land(hit.Scene, target, power, from);
    }

    /// Deals the blow and tells the battle it landed, coming from <paramref name="from"/>.
    public static void Land(Scene scene, IDamageable target, float power, Vector3 from)
    {
        target.AddDamage(power);
        BattleEvents.Of(scene).RaiseHit(new FighterHit(target, from, power));
    }

    /// The side a shot fired by <paramref name="shooter"/> is fired against.
    public static Side Opponent(Side shooter) => shooter switch
    {
        Side.Player => Side.Enemy,
        Side.Enemy => Side.Player,
        _ => Side.Neutral,
    };

    /// The point to aim at on <paramref name="target"/>: the middle of its collider, or its pivot when it
    /// has none. Tank pivots sit on the ground; what hits must fly at the hull.
    public static Vector3 AimPoint(Entity target)
    {
        var collider = target.GetComponent<Collider>() ?? target.GetComponentInChildren<Collider>();
        return collider is not null && collider.Enabled ? collider.Bounds.Center : target.Transform.Position;
    }
}
