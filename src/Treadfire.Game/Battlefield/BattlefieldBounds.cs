using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Combat;

namespace Treadfire.Game.Battlefield;

/// The box a battle happens in: the ground's extent with a margin around it, from below the ground to
/// well above anything a mortar lobs. Nothing has business outside it, so whatever gets there (a shell
/// that slipped past a wall, a crate thrown by a blast, a body the physics put somewhere absurd) is
/// removed instead of flying on for ever and costing every frame a little more: a fighter is destroyed
/// through the damage contract, so the match counts it as it counts any kill, and anything else simply
/// goes. The battle scene builder puts it on the ground; shells ask it about themselves every frame, and
/// it sweeps the other bodies of the scene twice a second.
public sealed class BattlefieldBounds : Behaviour
{
    /// How far past the ground's edge something may go before it counts as gone.
    public const float EdgeMargin = 8f;

    /// Seconds between two sweeps over the scene's bodies.
    public const float SweepInterval = 0.5f;

    // Set by the scene builder: the ground's extent.
    public Vector3 min = new(-50f, -10f, -50f);
    public Vector3 max = new(50f, 60f, 50f);

    private readonly List<Rigidbody> bodies = new();
    private float untilSweep;

    /// The bounds of <paramref name="scene"/>, or null when it has none (demos, menus).
    public static BattlefieldBounds? In(Scene scene) => scene.Services.Get<BattlefieldBounds>();

    /// How many things the bounds have removed (for tests and the dump).
    public int Removed { get; private set; }

    /// The ground from <paramref name="groundMin"/> to <paramref name="groundMax"/> (XZ) with the margin.
    public void Fit(Vector2 groundMin, Vector2 groundMax)
    {
        min = new Vector3(groundMin.X - EdgeMargin, -10f, groundMin.Y - EdgeMargin);
        max = new Vector3(groundMax.X + EdgeMargin, 60f, groundMax.Y + EdgeMargin);
    }

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    protected override void Awake() => Scene.Services.Register(this);

    protected override void OnDestroy() => Scene.Services.Unregister(this);

    protected override void FixedUpdate()
    {
        untilSweep -= Time.DeltaTime;
        if (untilSweep > 0f) return;
        untilSweep = SweepInterval;
        bodies.Clear();
        Scene.FindObjectsOfType(bodies);
        for (int i = 0; i < bodies.Count; i++)
        {
            var entity = bodies[i].Entity;
            if (entity.IsAlive && !Contains(entity.Transform.Position)) Remove(entity);
        }
        bodies.Clear();
    }

    /// Takes <paramref name="entity"/> out of the battle (see the class comment).
    public void Remove(Entity entity)
    {
        if (!entity.IsAlive) return;
        Removed++;
        var fighter = Damage.Target(entity);
        if (fighter is { Side: not Side.Neutral })
        {
            Log.Warn($"'{entity.Name}' left the battlefield at {entity.Transform.Position}; destroyed");
            fighter.AddDamage(float.MaxValue);
            return;
        }
        Scene.Destroy(entity);
    }
}
