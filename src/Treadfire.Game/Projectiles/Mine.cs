using System.Collections;
using System.Numerics;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Sequences;

namespace Treadfire.Game.Projectiles;

/// The grenade that lies as a mine: dropped where its weapon's start point is, it lies still (apart
/// from falling), explodes when an opposing tank, a crate or a barrel touches it, and blows up by itself
/// <see cref="destroyAfterSeconds"/> after it became active. Mine weapons (<see cref="Weapons.TankWeapon"/>)
/// clone it and call <see cref="BaseBullet.StartMove(BaseBullet.Target)"/>; the ground, walls and its own
/// side's tanks leave it lying.
public sealed class Mine : BaseBullet
{
    // Tuning, set by the mine template.
    public float destroyAfterSeconds = 5f;

    protected override void OnEnable() =>
        StartCoroutine(nameof(ExplodeAfterSeconds), ExplodeAfterSeconds());

    protected override void OnRevive(Engine.Core.Component prototype)
    {
        base.OnRevive(prototype);
        destroyAfterSeconds = ((Mine)prototype).destroyAfterSeconds;
    }

    /// Only the side and the layer: a mine gets no push of its own.
    public override void StartMove(Target target) => base.StartMove(target);

    public override void StartMove(Target target, Vector3 targetPoint) => base.StartMove(target);

    protected override void OnCollisionEnter(Collision collision) =>
        CheckCollisionWithGameObjects(collision, destroyAnyway: false);

    private IEnumerator ExplodeAfterSeconds()
    {
        yield return new WaitForSeconds(destroyAfterSeconds); // game time: a paused battle holds the fuse
        // No direct damage; a blast in the explosion template still reaches the opposing side.
        Explode();
    }
}
