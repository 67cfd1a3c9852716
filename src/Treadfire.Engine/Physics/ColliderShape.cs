using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Treadfire.Engine.Physics;

/// The physics engine's view of one <see cref="Collider"/>: its primitive placed in the body's frame
/// (centre offset, and for a collider on a child entity, the child's pose under the body). Carrying the
/// owner lets ray casts, overlaps, contacts and the collision filter get back to the game's collider
/// without a lookup table.
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
