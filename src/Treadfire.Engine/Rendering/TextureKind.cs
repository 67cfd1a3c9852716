namespace Treadfire.Engine.Rendering;

/// Patterns a material can carry instead of an image file: the game ships no bitmaps, so the desktop
/// shader draws these from the mesh's texture coordinates (times the tiling, plus the offset), or
/// samples a picture the game generated at start.
public enum TextureKind
{
    None,

    /// Thin lines of the pattern colour on a cell grid: the battlefield floor.
    Grid,

    /// Bands of the pattern colour across V (rings around a cylinder): barrels, hazard markings.
    Stripes,

    /// Soft value noise that darkens and lightens the colour: concrete, sand, wood.
    Noise,

    /// Alternating squares of the colour and the pattern colour.
    Checker,

    /// The material's <see cref="Material.Image"/>, tinted by its colour: concrete panels, planks,
    /// the ground's patches and cracks.
    Image,
}
