/*
 * Turns one radius and the entity's scale into a physics sphere and its bounds, both sized through
 * ScaledRadius so that they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

/// A sphere collider; the largest axis of the entity's scale scales the radius.
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override bool SupportsRevive => true;

    /// <summary>
    /// Writes the field directly, so ShapeChanged is not called here as it is in the Radius setter.
    /// </summary>
    private protected override void ReviveShape(Component prototype) => _radius = ((SphereCollider)prototype)._radius;

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 0.5 * 3 = 1.5, which then goes through Positive.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => Positive(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override bool ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        // False means the shape is no sphere and was left untouched.
        if (primitive is not SphereShape sphere) return false;
        var r = ScaledRadius(scale);
        if (sphere.Radius != r) sphere.Radius = r;
        return true;
    }

    internal override Bounds ComputeBounds(Vector3 center, Quaternion rotation, Vector3 scale)
    {
        var r = ScaledRadius(scale);
        // Rotation is ignored, since turning a sphere about its centre changes nothing.
        return new Bounds(center, new Vector3(r));
    }
}
