using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Combat;

namespace Treadfire.Game.Projectiles;

/// The base of every shell a weapon fires. It remembers which side the shell may hurt, puts the shell
/// on its shooter's bullet layer, damages what it touches through the damage contract and blows the
/// shell up. Weapons (<see cref="Weapons.TankWeapon"/>) clone a shell template and call <see cref="StartMove(Target)"/>;
/// the shell kinds derived from here decide when to call the dispatch and <see cref="Explode"/>.
public abstract class BaseBullet : Behaviour
{
    /// The side a shot may hurt: the player's shots carry Enemy, enemy shots carry Player.
    public enum Target
    {
        Player = 0,
        Enemy = 1,
    }

    // Tuning, set by the shell template.
    public int speed = 100;
    public float power = 20f;
    public Template? explosionPrefab;

    // Set at launch; derived kinds read it, nobody else needs to.
    protected Target target = Target.Player;

    public float hitEffectZOffset = 0.05f;

    /// Seconds of game time a shell may fly before it blows up by itself: a ricochet shell caught
    /// bouncing between two walls, or one that found a way out, would otherwise fly for ever.
    public float lifetime = 12f;

    private float age;
    private BattlefieldBounds? bounds;
    private bool boundsLooked;

    /// Width of the scorch mark the shell's burst leaves on the ground (0: none).
    public float scorchSize = 0.9f;

    /// True from the first <see cref="Explode"/> on: the shell is spent and only waits for its clean-up.
    public bool HasExploded { get; private set; }

    /// The side this shell was launched against (for tests and the dump; the game itself reads the field).
    public Target LaunchedAgainst => target;

    /// The side this shell hurts, in the battle's one side vocabulary.
    public Side Against => SideOf(target);

    /// The side a shot aimed at <paramref name="target"/> hurts.
    public static Side SideOf(Target target) => target == Target.Enemy ? Side.Enemy : Side.Player;

    [ThreadStatic] private static List<MeshRenderer>? s_meshes;
    [ThreadStatic] private static List<ParticleSystem>? s_particles;
    [ThreadStatic] private static List<TrailRenderer>? s_trails;

    /// A kept shell fired again: tuning as the template set it, no launch side, age or burst left.
    protected override void OnRevive(Component prototype)
    {
        var p = (BaseBullet)prototype;
        speed = p.speed;
        power = p.power;
        explosionPrefab = p.explosionPrefab;
        target = p.target;
        hitEffectZOffset = p.hitEffectZOffset;
        lifetime = p.lifetime;
        scorchSize = p.scorchSize;
        age = 0f;
        bounds = null;
        boundsLooked = false;
        HasExploded = false;
    }

    /// Launches the shell against <paramref name="target"/>; called by the weapon right after cloning.
    public virtual void StartMove(Target target)
    {
        this.target = target;
        SetLayer();
    }

    /// Launch towards a ground point; plain shells ignore the point (the mortar bomb uses it).
    public virtual void StartMove(Target target, Vector3 targetPoint)
    {
        this.target = target;
        SetLayer();
    }

    /// Ends the shell once its lifetime is over, and takes it out at once when it leaves the battlefield.
    protected sealed override void Update()
    {
        if (HasExploded) return;
        age += Time.DeltaTime;
        if (age >= lifetime)
        {
            Explode();
            return;
        }
        if (!boundsLooked)
        {
            bounds = BattlefieldBounds.In(Scene);
            boundsLooked = true;
        }
        if (bounds is not null && !bounds.Contains(Transform.Position))
        {
            HasExploded = true;
            bounds.Remove(Entity);
        }
    }

    protected void SetLayer() =>
        Entity.Layer = target == Target.Enemy ? BattleLayers.PlayerBullet : BattleLayers.EnemyBullet;

    /// A shell contact: explodes on a hostile fighter, a crate or a barrel and damages it through the
    /// damage contract; on anything else explodes only when <paramref name="destroyAnyway"/> says so.
    /// Own-side fighters fall through to that last rule, so a shell never hurts its own side.
    protected void CheckCollisionWithGameObjects(Collision contact, bool destroyAnyway)
    {
        var hit = Damage.Target(contact.Collider.Entity);
        if (hit is not null && Damage.Hurts(hit, Against))
        {
            // The shell's own blast comes first, then the blow (which may set off the target's). It came
            // from behind the shell, along the way it flew.
            Explode();
            Damage.Land(Scene, hit, power, Transform.Position - Transform.Forward * 4f);
            return;
        }
        if (destroyAnyway) Explode();
    }

    /// Ends the shell: no more contacts, standing still, the hit effect (with its blast told to spare our
    /// own side) behind the shell, hidden at once and cleaned up 3 s later while the trail fades.
    protected void Explode()
    {
        // Two contacts can arrive in the same physics step; a shell only ever blows up once.
        if (HasExploded) return;
        HasExploded = true;

        StopAllCoroutines();

        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;

        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.Sleep();
        }

        if (explosionPrefab is not null)
        {
            var at = Transform.Position - Transform.Forward * hitEffectZOffset;
            var effect = Scene.Instantiate(explosionPrefab, at, explosionPrefab.Prototype.Transform.LocalRotation);
            var blast = effect.GetComponent<RadialParticleDamage>();
            if (blast is not null) blast.Spare(Damage.Opponent(Against));
            Scene.Destroy(effect, 3f);
        }

        var meshes = s_meshes ??= new List<MeshRenderer>();
        meshes.Clear();
        Entity.GetComponentsInChildren(meshes, includeInactive: true);
        for (int i = 0; i < meshes.Count; i++) meshes[i].Enabled = false;
        meshes.Clear();

        var particles = s_particles ??= new List<ParticleSystem>();
        particles.Clear();
        Entity.GetComponentsInChildren(particles, includeInactive: true);
        for (int i = 0; i < particles.Count; i++) particles[i].Stop();
        particles.Clear();

        // The trail stays where it is and fades out over its own time instead of vanishing with the shell.
        var trails = s_trails ??= new List<TrailRenderer>();
        trails.Clear();
        Entity.GetComponentsInChildren(trails, includeInactive: true);
        for (int i = 0; i < trails.Count; i++) trails[i].Emitting = false;
        trails.Clear();

        if (scorchSize > 0f) BattleEvents.Of(Scene).RaiseBurst(new ShellBurst(Transform.Position, scorchSize));
        Scene.Destroy(Entity, 3f);
    }
}
