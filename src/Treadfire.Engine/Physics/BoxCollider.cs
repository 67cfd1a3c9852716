using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Treadfire.Engine.Physics;

/// A box collider: <see cref="Size"/> is the full edge length along each local axis, before scale.
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var s = _size * scale;
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }

    internal override Bounds ComputeBounds(Vector3 center, Quaternion rotation, Vector3 scale) =>
        new(center, RotatedExtents(Vector3.Abs(_size * scale) * 0.5f, rotation));
}
