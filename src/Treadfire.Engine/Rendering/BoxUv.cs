namespace Treadfire.Engine.Rendering;

/// How <see cref="ShapeMeshes.BevelBox"/> lays texture coordinates over its faces.
public enum BoxUv
{
    /// 0..1 across each face; sides and top run v along the length (tread bars, planks).
    PerFace,

    /// Sides: u along the wall in world units, v from the foot (0) to the top (1); the top in world
    /// units. A panel texture then keeps its size on walls of any length.
    Wall,
}
