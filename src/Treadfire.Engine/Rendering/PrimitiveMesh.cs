namespace Treadfire.Engine.Rendering;

/// The built-in shapes a <see cref="MeshRenderer"/> can draw without a built mesh. Each is centred on
/// the entity's origin and sized so that scaling the transform gives the wanted size directly:
/// a 1x1x1 cube; a sphere of diameter 1; a cylinder of diameter 1 and height 1 along Y; a cone of base
/// diameter 1 and height 1 with its tip up (+Y); a 1x1 plane in XZ facing up; a capsule of diameter 1
/// and total height 2 along Y.
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
}
