using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Treadfire.Engine.Physics;

/// Keeps small fast spheres (shells) from tunnelling without sub-stepping the whole world for them.
/// <see cref="PhysicsWorld"/> calls it once per step, after forces are applied and before the engine
/// steps.
///
/// A body qualifies when it is dynamic, awake, has exactly one collider, a solid sphere centred on the
/// body's own entity, and would travel farther this step than one sub-step allows. For each of them the
/// sphere is swept along this step's straight path against every collider the step could reach. A path
/// that touches nothing is left to the engine, which moves the sphere along exactly that path. A path
/// that hits something is played out here: the sphere moves to the contact, bounces (the larger
/// bounciness and the smaller friction of the two surfaces; a loose body hit gets its share of the
/// impulse), carries on for the rest of the step, up to a few bounces; the contact is handed to the
/// tracker so the usual begin / stay / end callbacks follow. For that step the engine sees the sphere at
/// its end point at rest (so it does not move it a second time), and the real velocity is put back
/// after the engine's step, plus whatever the engine's own contacts added (a tank shoving it).
/// Triggers the path crosses are reported as trigger overlaps. A sphere that hits dead (no bounce)
/// is left just touching the surface, so the engine's resting contact takes over and reports the touch.
///
/// After the engine's step, any lone sphere whose velocity the engine changed (knocked by another shell
/// or a tank) has its actual move swept too and is stopped at what it went into: the engine's one
/// detection per step would not catch a shell knocked into a wall at speed.
///
/// Spheres of other sizes, other shapes and compound bodies keep the world's sub-stepping. Sphere
/// against sphere is left to the engine (both would be guessing the other's path).
internal sealed class FastSphereSweeper
{
    /// The sphere stops this far short of a surface it hits, so the next sweep starts clear of it.
    private const float Skin = 1e-3f;

    /// How far back along its path a sphere found already touching something is swept again from.
    private const float BackOff = 0.02f;

    /// Below this speed away from the surface after a hit, the sphere is taken to rest on it.
    private const float RestSpeed = 0.5f;

    /// Bounces followed within one step (a shell in a tight corner); the rest of the step is dropped.
    private const int MaxBounces = 4;

    private readonly PhysicsWorld _physics;
    private readonly ContactTracker _tracker;
    private readonly List<Rigidbody> _held = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(32);

    public FastSphereSweeper(PhysicsWorld physics, ContactTracker tracker)
    {
        _physics = physics;
        _tracker = tracker;
    }

    /// Spheres swept in the last step, and how many of them hit something (diagnostics and tests).
    public int SweptCount { get; private set; }
    public int HitCount { get; private set; }

    /// Marks the bodies this step sweeps (<see cref="Rigidbody.SweptThisStep"/>), so the sub-step count
    /// can leave them out, and returns the speed of the fastest body that moves through the engine.
    public float Classify(List<Rigidbody> bodies, float dt, float maxTravel, bool enabled, Vector3 gravity)
    {
        float fastest = 0f;
        int swept = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.SweptThisStep = false;
            rb.SweepChecked = false;
            var b = rb.Body!;
            if (b.MotionType == MotionType.Static || !b.IsActive) continue;
            var v = PathVelocity(b, dt, gravity);
            var speedSq = v.LengthSquared();
            if (enabled && b.MotionType == MotionType.Dynamic && IsSweepable(rb))
            {
                // Even a slow one is watched: a knock from another shell in the engine's step can send it
                // off faster than the engine's detection keeps up with.
                rb.SweepChecked = true;
                rb.SweepStart = b.Position.ToV();
                rb.SweepPlannedVelocity = v;
                if (speedSq * dt * dt > maxTravel * maxTravel)
                {
                    rb.SweptThisStep = true;
                    swept++;
                    continue;
                }
            }
            fastest = MathF.Max(fastest, speedSq);
        }
        SweptCount = swept;
        return MathF.Sqrt(fastest);
    }

    private static bool IsSweepable(Rigidbody rb)
    {
        if (rb.Colliders.Count != 1) return false;
        var c = rb.Colliders[0];
        return c is SphereCollider && !c.IsTrigger && c.Entity == rb.Entity && c.Center == Vector3.Zero;
    }

    /// The velocity the engine will move the body with this step: its velocity plus this step's gravity.
    private static Vector3 PathVelocity(RigidBody b, float dt, Vector3 gravity)
    {
        var v = b.Velocity.ToV();
        return b.AffectedByGravity && b.MotionType == MotionType.Dynamic ? v + gravity * dt : v;
    }

    /// Sweeps every marked body. <paramref name="otherSpeed"/> is the fastest engine-moved body's speed:
    /// the search box grows by its travel so an oncoming tank is found too.
    public void Sweep(World world, List<Rigidbody> bodies, float dt, Vector3 gravity, float otherSpeed)
    {
        _held.Clear();
        int hits = 0;
        if (SweptCount == 0)
        {
            HitCount = 0;
            return;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.SweptThisStep && SweepOne(world.DynamicTree, rb, dt, gravity, otherSpeed * dt)) hits++;
        }
        HitCount = hits;
    }

    private bool SweepOne(DynamicTree tree, Rigidbody rb, float dt, Vector3 gravity, float margin)
    {
        var body = rb.Body!;
        var collider = rb.Colliders[0];
        var v = PathVelocity(body, dt, gravity).ToJ();
        var p = body.Position;
        if (!Travel(tree, rb, collider, ref p, ref v, dt, margin, recordTriggers: true)) return false;

        // The engine must not move it again this step: park it at the end at rest, give it back its
        // velocity afterwards.
        body.Position = p;
        rb.SweepStart = p.ToV();
        rb.SweepPlannedVelocity = Vector3.Zero;
        rb.HeldVelocity = v.ToV();
        rb.Held = true;
        rb.HeldGravity = body.AffectedByGravity;
        if (rb.HeldGravity) body.AffectedByGravity = false;
        body.Velocity = JVector.Zero;
        // At rest the engine would count this step towards sleep; a shell bouncing in a tight corridor
        // every step must never doze off. A zero threshold restarts its count.
        rb.HeldSleepThreshold = body.DeactivationThreshold;
        body.DeactivationThreshold = (0f, 0f);
        _held.Add(rb);
        return true;
    }

    /// Moves the sphere from <paramref name="p"/> with <paramref name="v"/> for <paramref name="time"/>,
    /// bouncing off what it meets. Returns whether it hit anything.
    private bool Travel(DynamicTree tree, Rigidbody rb, Collider collider, ref JVector p, ref JVector v, float time, float margin, bool recordTriggers)
    {
        float remaining = time;
        bool hitAny = false;
        for (int bounce = 0; remaining > 0f; bounce++)
        {
            if (bounce == MaxBounces) break;   // out of bounces in a corner: stay put rather than risk the last leg
            if (!FirstHit(tree, rb, collider, p, v, remaining, margin, recordTriggers, out var toi, out var other, out var n, out var otherVelocity, out var point))
            {
                p += v * remaining;
                break;
            }
            // Stop just short of the surface, then bounce.
            var speed = v.Length();
            var advance = MathF.Max(0f, toi - Skin / MathF.Max(speed, 1e-6f));
            p += v * advance;
            remaining -= advance;
            Bounce(rb, collider, other, ref v, n, otherVelocity, point);
            hitAny = true;
            if (JVector.Dot(v - otherVelocity, n) < RestSpeed)
            {
                // A dead hit: it stays on the surface. Leave it just touching, so the engine's own
                // contact holds it from now on (and reports the touch as it lasts).
                p -= n * (2f * Skin);
                break;
            }
        }
        return hitAny;
    }

    /// The first solid collider the sphere meets within <paramref name="time"/>, with the normal towards
    /// the sphere. Triggers on the way are reported as overlaps when <paramref name="recordTriggers"/>.
    private bool FirstHit(DynamicTree tree, Rigidbody rb, Collider collider, JVector p, JVector v, float time, float margin, bool recordTriggers,
        out float best, out ColliderShape bestShape, out JVector normalTowardsSelf, out JVector otherVelocity, out JVector point)
    {
        var body = rb.Body!;
        var shape = collider.Shape!;
        float radius = shape.OriginalShape is SphereShape sphere ? sphere.Radius : 0f;
        var q = body.Orientation;
        var pad = radius + margin + Skin;
        var end = p + v * time;
        var box = new JBoundingBox(JVector.Min(p, end) - new JVector(pad), JVector.Max(p, end) + new JVector(pad));
        var candidates = _candidates;
        candidates.Clear();
        tree.Query(candidates, box);

        best = float.PositiveInfinity;
        bestShape = null!;
        normalTowardsSelf = otherVelocity = point = default;
        for (int k = 0; k < candidates.Count; k++)
        {
            if (candidates[k] is not ColliderShape other || other == shape) continue;
            var otherBody = other.RigidBody;
            if (otherBody is null || otherBody == body) continue;
            var oc = other.Owner;
            if (_physics.GetIgnoreLayerCollision(collider.Entity.Layer, oc.Entity.Layer)) continue;
            if (oc.Host is { SweptThisStep: true }) continue;
            if (oc.IsTrigger && !recordTriggers) continue;
            var ov = otherBody.MotionType == MotionType.Static || !otherBody.IsActive ? JVector.Zero : otherBody.Velocity;
            var op = otherBody.Position;
            var oq = otherBody.Orientation;
            if (!NarrowPhase.Sweep(shape, other, q, oq, p, op, v, ov, out var pA, out _, out var normal, out var toi)) continue;
            if (oc.IsTrigger)
            {
                if (toi <= time) _tracker.AddTriggerHit(collider, oc);
                continue;
            }
            if (toi > time || toi >= best) continue;
            if (!(toi > 0f))
            {
                // Touching already (within the engine's tolerance), so the sweep gives no normal. Find it
                // by sweeping again from a little way back along the path: a sphere grazing a wall's face
                // and heading into it must still bounce (the engine makes no contact for a hair's gap).
                var speed = v.Length();
                if (speed < 1e-6f) continue;
                var back = v * (BackOff / speed);
                if (!NarrowPhase.Sweep(shape, other, q, oq, p - back, op, v, ov, out pA, out _, out normal, out var toi2) || !(toi2 > 0f))
                    continue;   // really inside it: the engine's own contact pushes them apart
                if (JVector.Dot(v - ov, normal) <= 0f) continue;   // leaving it
                pA += back;
                toi = MathF.Max(0f, toi2 - BackOff / speed);
                if (toi >= best) continue;
            }
            best = toi;
            bestShape = other;
            normalTowardsSelf = -normal;   // the engine's normal points from the sphere to the other
            otherVelocity = ov;
            point = pA + v * toi;
        }
        candidates.Clear();
        return bestShape is not null;
    }

    private void Bounce(Rigidbody rb, Collider collider, ColliderShape otherShape, ref JVector v, JVector n, JVector otherVelocity, JVector point)
    {
        var other = otherShape.Owner;
        var otherRb = other.Host;
        var otherBody = otherShape.RigidBody;
        var relative = v - otherVelocity;
        var vn = JVector.Dot(relative, n);
        if (vn >= 0f) return;   // grazing away already

        float e = MathF.Max(collider.Material.ClampedBounciness, other.Material.ClampedBounciness);
        float mu = MathF.Min(ContactTracker.FrictionOf(collider), ContactTracker.FrictionOf(other));
        float wSelf = 1f / rb.Mass;
        float wOther = otherRb is not null && otherBody.MotionType == MotionType.Dynamic ? 1f / otherRb.Mass : 0f;
        float j = -(1f + e) * vn / (wSelf + wOther);

        var dv = n * (j * wSelf);
        if (mu > 0f)
        {
            var tangent = relative - n * vn;
            var ts = tangent.Length();
            if (ts > 1e-6f) dv -= tangent * (MathF.Min(ts, mu * j * wSelf) / ts);
        }
        v = rb.MaskVelocity((v + dv).ToV()).ToJ();
        if (wOther > 0f) otherRb!.AddSweptImpulse((n * (-j * wOther)).ToV());

        _tracker.AddSweptContact(collider, other, point.ToV(), n.ToV(), relative.ToV(), j);
    }

    /// After the engine's step. The engine's own contacts (a shell against a shell, a tank shoving one)
    /// may have changed a swept sphere's velocity and so moved it along a path nobody swept: such a move
    /// is checked now and cut short at anything it went into. Then the parked spheres get their velocity
    /// back, plus what the engine's contacts gave them meanwhile.
    public void Restore(World world, List<Rigidbody> bodies, float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.SweepChecked && rb.Body is { } b && (b.Velocity.ToV() - rb.SweepPlannedVelocity).LengthSquared() > 1e-4f)
                CheckEngineMove(world.DynamicTree, rb, b, dt);
        }
        for (int i = 0; i < _held.Count; i++)
        {
            var rb = _held[i];
            rb.Held = false;
            var body = rb.Body;
            if (body is null) continue;
            if (rb.HeldGravity) body.AffectedByGravity = true;
            body.DeactivationThreshold = rb.HeldSleepThreshold;
            body.Velocity = (rb.HeldVelocity + body.Velocity.ToV()).ToJ();
        }
        _held.Clear();
    }

    private void CheckEngineMove(DynamicTree tree, Rigidbody rb, RigidBody body, float dt)
    {
        var start = rb.SweepStart.ToJ();
        var moved = body.Position - start;
        if (moved.LengthSquared() < 1e-10f) return;
        var p = start;
        var v = moved * (1f / dt);
        if (!Travel(tree, rb, rb.Colliders[0], ref p, ref v, dt, 0f, recordTriggers: false)) return;
        body.Position = p;
        // The bounce turned the path's velocity; turn the body's (for a parked one, what it gets back).
        var engineVelocity = body.Velocity;
        var pathVelocity = moved * (1f / dt);
        var turned = v - pathVelocity;
        if (rb.Held) rb.HeldVelocity += turned.ToV();
        else body.Velocity = engineVelocity + turned;
    }
}
