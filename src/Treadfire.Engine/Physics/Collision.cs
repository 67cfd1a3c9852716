using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

/// What an OnCollisionEnter / Stay / Exit callback receives, seen from the receiving side: the other
/// collider, its entity and body, the contact points and the relative velocity.
/// The physics world reuses one instance for every callback (no garbage per contact), so it is only
/// valid during the callback: copy out what you want to keep.
public sealed class Collision
{
    internal Collision() { }

    /// The other collider.
    public Collider Collider { get; internal set; } = null!;

    /// The receiving side's own collider.
    public Collider ThisCollider { get; internal set; } = null!;

    /// The other collider's entity.
    public Entity Entity => Collider.Entity;

    public Transform Transform => Collider.Entity.Transform;

    /// The other collider's body, or null when it is static.
    public Rigidbody? Rigidbody { get; internal set; }

    /// Where they touch; normals point away from the other collider. Empty on exit.
    public ContactList Contacts { get; } = new();

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// This side's velocity minus the other side's, measured just before the physics step that
    /// produced the contact: its length is the impact speed.
    public Vector3 RelativeVelocity { get; internal set; }

    /// The total impulse the solver applied along the normals in the last step (0 on exit).
    public float Impulse { get; internal set; }
}
