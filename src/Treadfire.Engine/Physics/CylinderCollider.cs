using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Treadfire.Engine.Physics;

/// A cylinder standing along the entity's local Y axis (a turret base, a barrel, a mine). Y scale scales
/// the height, the larger of X and Z the radius.
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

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

    internal override bool SupportsRevive => true;

    private protected override void ReviveShape(Core.Component prototype)
    {
        var p = (CylinderCollider)prototype;
        _radius = p._radius;
        _height = p._height;
    }

    private (float radius, float height) Scaled(Vector3 scale) =>
        (Positive(_radius * MathF.Max(scale.X, scale.Z)), Positive(_height * scale.Y));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return new CylinderShape(h, r);
    }

    internal override Bounds ComputeBounds(Vector3 center, Quaternion rotation, Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return new Bounds(center, RoundExtents(h * 0.5f, r, 0f, rotation));
    }
}
