using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Treadfire.Engine.Physics;

/// A capsule standing along the entity's local Y axis. <see cref="Height"/> is the whole height, end caps
/// included (never less than the diameter). Y scale scales the height, the larger of X and Z the radius.
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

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

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    private (float radius, float halfStraight) Scaled(Vector3 scale)
    {
        var r = Positive(_radius * MathF.Max(scale.X, scale.Z));
        var straight = MathF.Max(0f, _height * scale.Y - 2f * r);
        return (r, straight * 0.5f);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        return new CapsuleShape(r, half * 2f);
    }

    internal override Bounds ComputeBounds(Vector3 center, Quaternion rotation, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        return new Bounds(center, RoundExtents(half, 0f, r, rotation));
    }
}
