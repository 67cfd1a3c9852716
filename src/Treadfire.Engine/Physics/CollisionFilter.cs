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
        if (IsDynamic(shapeA.RigidBody) && IsDynamic(shapeB.RigidBody)
            && !CanGiveWay(shapeA.RigidBody, normal) && !CanGiveWay(shapeB.RigidBody, normal))
            TurnIntoFreePlane(shapeA.RigidBody, shapeB.RigidBody, ref pointA, ref pointB, ref normal, ref penetration);
        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    // A contact between two moving bodies whose normal runs along an axis neither may move on (a shell
    // launched from inside an upright tank: both are held level, and the way out is straight up) makes
    // the solver answer with impulses that fling both bodies thousands of units away. Such a contact keeps
    // its report but is laid into the plane the bodies can move in, at zero depth, so nothing is pushed
    // along the locked axis. (A held body resting on something static, a tank on the ground, is fine.)
    private static bool IsDynamic(RigidBody? body) => body is { MotionType: MotionType.Dynamic };

    private static bool CanGiveWay(RigidBody? body, in JVector n)
    {
        if (body is null || body.MotionType != MotionType.Dynamic) return false;
        var m = body.AllowedMotion;
        var r = ((m & MotionAxes.LinearX) != 0 ? n.X * n.X : 0f)
            + ((m & MotionAxes.LinearY) != 0 ? n.Y * n.Y : 0f)
            + ((m & MotionAxes.LinearZ) != 0 ? n.Z * n.Z : 0f);
        return r > 0.01f;
    }

    private static void TurnIntoFreePlane(RigidBody? a, RigidBody? b, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var free = MotionAxes.None;
        if (a is { MotionType: MotionType.Dynamic }) free |= a.AllowedMotion;
        if (b is { MotionType: MotionType.Dynamic }) free |= b.AllowedMotion;
        var n = new JVector(
            (free & MotionAxes.LinearX) != 0 ? normal.X : 0f,
            (free & MotionAxes.LinearY) != 0 ? normal.Y : 0f,
            (free & MotionAxes.LinearZ) != 0 ? normal.Z : 0f);
        if (n.LengthSquared() < 1e-8f && a is not null && b is not null)
        {
            // Straight along the locked axis: part them the way their centres lie (B gives way along +n).
            var d = b.Position - a.Position;
            n = new JVector(
                (free & MotionAxes.LinearX) != 0 ? d.X : 0f,
                (free & MotionAxes.LinearY) != 0 ? d.Y : 0f,
                (free & MotionAxes.LinearZ) != 0 ? d.Z : 0f);
        }
        n = n.LengthSquared() < 1e-8f ? JVector.UnitZ : JVector.Normalize(n);
        normal = n;
        pointB = pointA;
        penetration = 0f;
    }
}
