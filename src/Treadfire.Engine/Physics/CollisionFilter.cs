using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Treadfire.Engine.Physics;

/// Sits in the physics engine's narrow phase, where every touching shape pair passes each step: drops
/// pairs whose layers do not collide, and turns pairs involving a trigger into trigger overlaps (recorded
/// for OnTriggerEnter / Exit, never a physical contact). The world steps on one thread, so recording
/// into a plain list is safe.
internal sealed class CollisionFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _physics;
    private readonly ContactTracker _tracker;
    private readonly INarrowPhaseFilter? _inner;

    public CollisionFilter(PhysicsWorld physics, ContactTracker tracker, INarrowPhaseFilter? inner)
    {
        _physics = physics;
        _tracker = tracker;
        _inner = inner;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape ca && shapeB is ColliderShape cb)
        {
            var a = ca.Owner;
            var b = cb.Owner;
            if (_physics.GetIgnoreLayerCollision(a.Entity.Layer, b.Entity.Layer)) return false;
            if (a.IsTrigger || b.IsTrigger)
            {
                // A negative depth is a near miss the engine reports ahead of time, not an overlap.
                if (penetration >= 0f) _tracker.AddTriggerHit(a, b);
                return false;
            }
        }
        LayIntoAllowedMotion(shapeA.RigidBody, shapeB.RigidBody, ref pointA, ref pointB, ref normal, ref penetration);
        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    // Bodies held on a plane (tanks and shells move only in X and Z) meet contacts whose normal is almost,
    // but not exactly, in that plane: a wall's normal comes out as (-1, 1e-21, 0). The solver derives the
    // contact's tangents from that normal, and a tangent that points along the locked axis with a
    // 1e-21 part in the free plane gets an effective mass of 1 / 1e-42: infinite. Infinite mass times a
    // zero speed is NaN, which then spreads through the body into the next collision query (or, a
    // little less tiny, a fling at millions of units a second). Exact rows are harmless (a row the pair
    // cannot move along at all is skipped by the solver), so every contact that touches a held body is
    // made exact here: its normal is split into the part the pair can move along and the part it cannot,
    // and becomes one or the other whole.
    //  - Mostly in the free plane (a tank against a wall): the locked part is dropped.
    //  - Mostly along the locked axis against something that cannot move (a tank on the ground): the
    //    free part is dropped, so the contact only holds the body where it already is.
    //  - Mostly along the locked axis between two moving bodies (a shell launched from inside an upright
    //    tank: the way out is straight up) the solver would fling both thousands of units; the contact
    //    keeps its report but is laid into the free plane at zero depth, parting them the way their
    //    centres lie.
    private const float MostlyFree = 0.01f;   // squared length of the free part of a unit normal

    private static void LayIntoAllowedMotion(RigidBody? a, RigidBody? b, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        bool dynamicA = a is { MotionType: MotionType.Dynamic };
        bool dynamicB = b is { MotionType: MotionType.Dynamic };
        if (!dynamicA && !dynamicB) return;
        var free = MotionAxes.None;
        if (dynamicA) free |= a!.AllowedMotion;
        if (dynamicB) free |= b!.AllowedMotion;
        if ((free & MotionAxes.Linear) == MotionAxes.Linear) return;

        var n = normal;
        var freePart = Keep(n, free);
        var lockedPart = n - freePart;
        if (freePart.LengthSquared() >= MostlyFree)
        {
            normal = JVector.Normalize(freePart);
            return;
        }
        if (!(dynamicA && dynamicB))
        {
            if (lockedPart.LengthSquared() > 1e-12f) normal = JVector.Normalize(lockedPart);
            return;
        }

        // Straight along the locked axis between two moving bodies: part them the way their centres lie
        // (B gives way along +n).
        n = freePart;
        if (n.LengthSquared() < 1e-8f) n = Keep(b!.Position - a!.Position, free);
        n = n.LengthSquared() < 1e-8f ? FirstFreeAxis(free) : JVector.Normalize(n);
        normal = n;
        pointB = pointA;
        penetration = 0f;
    }

    private static JVector Keep(in JVector v, MotionAxes free) => new(
        (free & MotionAxes.LinearX) != 0 ? v.X : 0f,
        (free & MotionAxes.LinearY) != 0 ? v.Y : 0f,
        (free & MotionAxes.LinearZ) != 0 ? v.Z : 0f);

    private static JVector FirstFreeAxis(MotionAxes free) =>
        (free & MotionAxes.LinearZ) != 0 ? JVector.UnitZ
        : (free & MotionAxes.LinearX) != 0 ? JVector.UnitX
        : JVector.UnitY;
}
