using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Enemies;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Projectiles;

/// The one table of who gets hurt by what, shared by shells (<see cref="BaseBullet"/>), blasts
/// (<see cref="RadialParticleDamage"/>) and the lightning gun: the tag of the entity that was hit picks
/// the component whose <c>AddDamage</c> takes the blow. A tagged entity without its component is a
/// template mistake and is skipped quietly rather than crashing a battle.
public static class DamageDispatch
{
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    public const string BreakableTag = "Breakable";
    public const string ExplosiveTag = "Explosive";

    /// The entity on the other side of a contact: the one carrying the physics body when there is one
    /// (a tank hit on its turret is still the tank), else the collider's own entity.
    public static Entity HitEntity(Collision contact)
    {
        var body = contact.Collider.GetComponentInParent<Rigidbody>();
        return body is not null ? body.Entity : contact.Collider.Entity;
    }

    public static void DamageEnemy(Entity enemy, float damage) => enemy.GetComponent<EnemyAI>()?.AddDamage(damage);

    public static void DamagePlayer(Entity player, float damage) => player.GetComponent<TankController>()?.AddDamage(damage);

    /// The blast rule: hurt whatever tagged thing entered, unless it is the side the blast spares.
    public static void ApplyBlast(Entity other, float damage, RadialParticleDamage.IgnoreObject spared)
    {
        if (other.CompareTag(EnemyTag))
        {
            if (spared != RadialParticleDamage.IgnoreObject.Enemy) DamageEnemy(other, damage);
            return;
        }
        if (other.CompareTag(PlayerTag))
        {
            if (spared != RadialParticleDamage.IgnoreObject.Player) DamagePlayer(other, damage);
            return;
        }
        if (other.CompareTag(BreakableTag))
        {
            other.GetComponent<BreakableObject>()?.AddDamage(damage);
            return;
        }
        if (other.CompareTag(ExplosiveTag)) other.GetComponent<ExplosiveBarrel>()?.AddDamage(damage);
    }

    /// The beam rule: like a shell, but nothing explodes and the collider's own entity counts.
    public static void ApplyBeam(Entity other, float damage, BaseBullet.Target target)
    {
        if (target == BaseBullet.Target.Enemy && other.CompareTag(EnemyTag)) DamageEnemy(other, damage);
        else if (target == BaseBullet.Target.Player && other.CompareTag(PlayerTag)) DamagePlayer(other, damage);
        else if (other.CompareTag(BreakableTag)) other.GetComponent<BreakableObject>()?.AddDamage(damage);
        else if (other.CompareTag(ExplosiveTag)) other.GetComponent<ExplosiveBarrel>()?.AddDamage(damage);
    }
}
