using System.Collections;
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Sequences;
using Treadfire.Game.Combat;

namespace Treadfire.Game.Projectiles;

/// The guided shell of the missile weapons. At launch a player's missile picks the nearest living enemy
/// it can see (ahead first, then behind), an enemy's missile always chases the player's tank; it then
/// flies at a constant speed, turning towards its target by at most <see cref="turn"/> degrees every
/// physics step, and explodes exactly once: on its first contact, when its target is gone, or when
/// <see cref="lifeTime"/> runs out. Cloned and launched by missile weapons (<see cref="Weapons.TankWeapon"/>).
public sealed class HomingMissile : BaseBullet
{
    // Tuning, set by the missile template; the base speed is the flying speed factor.
    public float lifeTime = 8f;

    // Cleared the moment the missile hits or is set to explode, so only one cause ever blows it up.
    private bool isActive;
    private bool targetFound;
    private Entity? targetTransform;
    private float turn = 7f;
    // Compared with squared distances: 1000 reaches about 31.6 units.
    private float maxDistance = 1000f;

    private Rigidbody? body;

    [ThreadStatic] private static List<Health>? s_fighters;

    /// What blocks a missile's view: everything a default ray meets except shells in flight (the other
    /// missile of a salvo must not hide the enemy from this one).
    internal static readonly int SightLayers =
        PhysicsWorld.DefaultRaycastLayers & ~Layers.MaskOf(BattleLayers.PlayerBullet) & ~Layers.MaskOf(BattleLayers.EnemyBullet);

    /// The entity being chased, or null (for tests and the dump).
    public Entity? ChasedTarget => targetTransform;

    /// Whether the missile still flies and can hit.
    public bool IsFlying => isActive;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnRevive(Component prototype)
    {
        base.OnRevive(prototype);
        var p = (HomingMissile)prototype;
        lifeTime = p.lifeTime;
        isActive = false;
        targetFound = false;
        targetTransform = null;
        turn = p.turn;
        maxDistance = p.maxDistance;
        body = null;
    }

    public override void StartMove(Target target)
    {
        base.StartMove(target);
        targetTransform = target == Target.Enemy ? getTargetTransform() : Scene.FindWithTag(Tags.Player);
        if (targetTransform is not null) targetFound = true;
        isActive = true;
        StartCoroutine(nameof(ExplodeAfterSeconds), ExplodeAfterSeconds(lifeTime));
    }

    /// The nearest living, visible enemy within range: ahead or abeam first, and only if there is none
    /// of those, the nearest one behind. Of equally near enemies the first listed wins.
    private Entity? getTargetTransform()
    {
        var enemies = s_fighters ??= new List<Health>();
        enemies.Clear();
        Scene.FindAllComponents(enemies);
        var best = Pick(enemies, ahead: true) ?? Pick(enemies, ahead: false);
        enemies.Clear();
        return best;
    }

    private Entity? Pick(List<Health> enemies, bool ahead)
    {
        var forward = Transform.Forward;
        var position = Transform.Position;
        var limit = maxDistance;
        Entity? best = null;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy.Side != Side.Enemy || !enemy.Entity.IsAlive || !enemy.Entity.ActiveInHierarchy) continue;
            var d = enemy.Transform.Position - position;
            var squared = d.LengthSquared();
            if (squared >= limit) continue;
            var dot = Vector3.Dot(forward, d);
            if (ahead ? dot < 0f : dot >= 0f) continue;
            if (!isTargetVisible(d) || enemy.IsDead) continue;
            limit = squared;
            best = enemy.Entity;
        }
        return best;
    }

    /// True when the first thing along the ray is an enemy (any enemy: one standing in front of the
    /// examined one still shows that the way is open to the enemies' side).
    private bool isTargetVisible(Vector3 directionToTarget)
    {
        if (!Physics.Raycast(Transform.Position, directionToTarget, out var hit, float.PositiveInfinity, SightLayers)) return false;
        // An enemy whose collider sits on a child part still counts by the tag of its body's entity.
        if (hit.Collider.Entity.CompareTag(Tags.Enemy)) return true;
        var owner = hit.Collider.AttachedRigidbody;
        return owner is not null && owner.Entity.CompareTag(Tags.Enemy);
    }

    protected override void FixedUpdate()
    {
        if (!isActive) return;
        if (body is not null) body.Velocity = Transform.Forward * speed * Time.DeltaTime;

        if (targetTransform is not null && !targetTransform.IsDestroyed)
        {
            // At the middle of the target's collider: its pivot sits on the ground, and a missile that
            // homed on it from afar would dive into the ground short of the tank.
            var to = Damage.AimPoint(targetTransform) - Transform.Position;
            if (to.LengthSquared() < 1e-8f) return;
            var turned = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(to), turn);
            if (body is not null) body.MoveRotation(turned);
            else Transform.Rotation = turned;
        }
        else if (targetFound)
        {
            // The chased entity left the scene: there is nothing to home on any more.
            isActive = false;
            Explode();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isActive) return;
        isActive = false;
        CheckCollisionWithGameObjects(collision, destroyAnyway: true);
    }

    private IEnumerator ExplodeAfterSeconds(float seconds)
    {
        yield return new WaitForSeconds(seconds); // game time: a paused battle holds the missile's clock
        if (!isActive) yield break;
        isActive = false;
        Explode();
    }
}
