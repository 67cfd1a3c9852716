using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

/// Base of the collider shapes (<see cref="BoxCollider"/>, <see cref="SphereCollider"/>,
/// <see cref="CapsuleCollider"/>, <see cref="CylinderCollider"/>). A collider belongs to the nearest live
/// <see cref="Rigidbody"/> on its own entity or a parent entity (several colliders under one body make a
/// compound body); without one it is a static obstacle. The entity's scale applies to the shape, and
/// <see cref="Center"/> offsets it in the entity's local space.
///
/// Only live colliders (enabled, entity active, awakened) exist in the physics world: going live adds the
/// shape, going dead (disable, deactivation, destruction) removes it, and the contacts and trigger
/// overlaps it had end at the next physics step.
///
/// A trigger has no physical response: it reports OnTriggerEnter / OnTriggerExit instead of collisions,
/// and queries skip it unless <see cref="PhysicsWorld.QueriesHitTriggers"/> is set.
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsMaterial _material = PhysicsMaterial.Default;

    // ---- state kept by the physics world while registered ----
    internal ColliderShape? Shape;
    internal RigidBody? HostBody;      // the body carrying the shape: the rigidbody's, or our own static one
    internal Rigidbody? Host;          // null while static
    internal int Serial;               // new on every registration; orders and keys contact pairs
    internal int WorldIndex = -1;      // slot in the world's collider list
    internal Vector3 SyncedPosition;   // static colliders: the entity pose last given to the body
    internal Quaternion SyncedRotation;
    internal Vector3 LocalOffset;      // compound children: pose under the body last given to the shape
    internal Quaternion LocalRotation;
    internal ColliderShape? SpareShape;  // the shape of the last registration, for the next one

    internal bool IsRegistered => Shape is not null;

    /// A trigger reports overlaps instead of colliding.
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // The body may hold contacts made under the old rule; drop them so the change is immediate.
            if (HostBody is { IsValid: true } b) b.ClearContactCache();
        }
    }

    /// Offset of the shape's centre in the entity's local space (scaled with the entity).
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// Bounciness and friction of this surface.
    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            _material = value;
            if (IsRegistered) Runtime.Physics.ApplyMaterial(this);
        }
    }

    /// The body this collider moves with, or null when it is static.
    public Rigidbody? AttachedRigidbody => IsRegistered ? Host : FindHost();

    /// World-space axis-aligned box around the shape, from the entity's current pose.
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            return ComputeBounds(t.TransformPoint(_center), t.Rotation, Vector3.Abs(t.LossyScale));
        }
    }

    // Out of the world since its last life ended: the surface as built, no registration left.
    private protected sealed override void ReviveState(Component prototype)
    {
        var p = (Collider)prototype;
        _isTrigger = p._isTrigger;
        _center = p._center;
        _material = p._material;
        Shape = null;
        HostBody = null;
        Host = null;
        Serial = 0;
        WorldIndex = -1;
        SyncedPosition = Vector3.Zero;
        SyncedRotation = default;
        LocalOffset = Vector3.Zero;
        LocalRotation = default;
        // The shape of the last life is kept: the next registration resizes it.
        ReviveShape(prototype);
    }

    /// The shape's own size back from the prototype's; shapes that can be kept override it and say
    /// <see cref="Component.SupportsRevive"/>.
    private protected virtual void ReviveShape(Component prototype) =>
        throw new NotSupportedException($"{GetType().Name} cannot be revived.");

    protected sealed override void OnEnable() => Runtime.Physics.Register(this);

    protected sealed override void OnDisable() => Runtime.Physics.Unregister(this);

    /// Rebuilds the shape after a size change (keeps its contacts going: same serial).
    private protected void ShapeChanged()
    {
        if (IsRegistered) Runtime.Physics.Rebuild(this);
    }

    /// The nearest live body on this entity or a parent.
    internal Rigidbody? FindHost()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.Entity.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Body is not null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// Gives <paramref name="primitive"/> (one this collider made) the size for <paramref name="scale"/>,
    /// when its kind allows; false makes a new primitive instead.
    internal virtual bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => false;

    /// The engine primitive for this collider at the given absolute scale, centred on its origin.
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// World bounds of the shape centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.
    internal abstract Bounds ComputeBounds(Vector3 center, Quaternion rotation, Vector3 scale);

    /// Guards the engine against zero or negative sizes, which it refuses.
    private protected static float Positive(float v) => float.IsNaN(v) || v < 1e-4f ? 1e-4f : v;

    /// Extents of the box of half sizes <paramref name="half"/> after rotation.
    private protected static Vector3 RotatedExtents(Vector3 half, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Row-vector convention: row i of m is the world image of local axis i.
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// Extents of an upright round shape (cylinder of half height <paramref name="halfHeight"/> plus a
    /// radius all round for a capsule) whose axis is local +Y turned by <paramref name="rotation"/>.
    private protected static Vector3 RoundExtents(float halfHeight, float discRadius, float ballRadius, Quaternion rotation)
    {
        var a = Vector3.Transform(Vector3.UnitY, rotation);
        static float Disc(float c) => MathF.Sqrt(MathF.Max(0f, 1f - c * c));
        return new Vector3(
            halfHeight * MathF.Abs(a.X) + discRadius * Disc(a.X) + ballRadius,
            halfHeight * MathF.Abs(a.Y) + discRadius * Disc(a.Y) + ballRadius,
            halfHeight * MathF.Abs(a.Z) + discRadius * Disc(a.Z) + ballRadius);
    }
}
