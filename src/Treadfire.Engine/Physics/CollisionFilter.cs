using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
