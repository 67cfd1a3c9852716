using Treadfire.Engine.Core;

namespace Treadfire.Game.Enemies;

/// An enemy tank or turret. For now it only takes the damage the dispatch deals to anything tagged
/// "Enemy"; navigation, sighting, firing, the life bar and death come with the enemy work.
public sealed class EnemyAI : Behaviour
{
    // Hit points; set by the enemy template.
    public float health = 100f;

    /// Called by the damage dispatch for shells, beams and blasts.
    public void AddDamage(float damage) => health -= damage;
}
