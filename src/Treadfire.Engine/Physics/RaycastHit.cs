using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

/// What a ray cast found: the collider, its entity and body, where and at what distance, and the surface
/// normal there.
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Entity Entity => Collider.Entity;
    public Transform Transform => Collider.Entity.Transform;

    /// The body the collider belongs to, or null for a static collider.
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
