using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Combat;

namespace Treadfire.Game.Projectiles;

/// The ricochet shell: launched once with a push of <c>speed</c>, it flies freely, leaves every rebound
/// at its launch speed along the direction the physics gave it, and explodes on a target or when its
/// bounces are used up. Fired by shell weapons (<see cref="Weapons.TankWeapon"/>) of the player and the enemies.
public sealed class BounceBullet : BaseBullet
{
    // Tuning, set by the shell template.
    public int bounces = 2;

    // Contacts closer together than minCollisionDelay (a shell scraping along a wall) count as one bounce.
    private float lastCollisionTime = -1f;
    private float minCollisionDelay = 0.3f;

    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnRevive(Component prototype)
    {
        base.OnRevive(prototype);
        var p = (BounceBullet)prototype;
        bounces = p.bounces;
        lastCollisionTime = p.lastCollisionTime;
        minCollisionDelay = p.minCollisionDelay;
        body = null;
    }

    public override void StartMove(Target target)
    {
        this.target = target;
        SetLayer();
        // Enemy shells are slowed to a third so the player can dodge them: 100 becomes 33.
        if (target == Target.Player) speed -= MathUtil.RoundToInt(speed / 1.5f);
        Push();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var now = Time.Time;
        if (now - lastCollisionTime > minCollisionDelay)
        {
            bounces--;
            lastCollisionTime = now;
        }
        CheckCollisionWithGameObjects(collision, destroyAnyway: false);
        if (bounces <= 0 && !HasExploded) Explode();
        else if (!HasExploded) BattleEvents.Of(Scene).RaiseBounce(Transform.Position);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (bounces <= 0 || body is null) return;
        var velocity = body.Velocity;
        if (velocity == Vector3.Zero) return;
        // Leave the rebound along the new direction at the launch speed, whatever speed the wall left us.
        Transform.Rotation = MathUtil.LookRotation(velocity);
        body.Velocity = Vector3.Zero;
        Push();
    }

    /// One push of forward × speed that acts during the next physics step only.
    private void Push()
    {
        body ??= GetComponent<Rigidbody>();
        if (body is null) return;
        var forward = Transform.Forward;
        if (forward.LengthSquared() > 0f) forward = Vector3.Normalize(forward);
        body.AddForce(forward * speed, ForceMode.Force);
    }
}
