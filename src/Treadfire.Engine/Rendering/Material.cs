using System.Numerics;

namespace Treadfire.Engine.Rendering;

/// How a surface looks: base colour (alpha below 1 draws it see-through), an emitted glow that light
/// does not darken, and an optional generated pattern with tiling and a scrolling offset.
/// A material is shared by reference: changing it changes every renderer that uses it, so effects that
/// fade one object give that object a copy (<see cref="Clone"/>).
public sealed class Material
{
    public Material() { }

    public Material(Color color) => Color = color;

    public Material(Color color, TextureKind texture, Color patternColor, Vector2 tiling)
    {
        Color = color;
        Texture = texture;
        PatternColor = patternColor;
        TextureScale = tiling;
    }

    public Color Color { get; set; } = Color.White;

    /// Light given off by the surface itself, added after lighting (glowing shells, lamps, lasers).
    public Color Emission { get; set; } = Color.Black;

    public TextureKind Texture { get; set; } = TextureKind.None;

    /// The generated picture a <see cref="TextureKind.Image"/> material shows.
    public TextureImage? Image { get; set; }

    /// A material that shows <paramref name="image"/> tinted by <paramref name="tint"/>, repeating
    /// <paramref name="tiling"/> times across the mesh's texture coordinates.
    public static Material Textured(TextureImage image, Vector2 tiling, Color? tint = null) =>
        new() { Color = tint ?? Color.White, Texture = TextureKind.Image, Image = image, TextureScale = tiling };

    /// Colour of the pattern's lines, bands or squares; for noise, its alpha is the noise strength.
    public Color PatternColor { get; set; } = new(0f, 0f, 0f, 0.25f);

    /// How many times the pattern repeats across the mesh's texture coordinates.
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// Added to the texture coordinates; animate it to scroll a pattern (conveyor belts, tank treads).
    public Vector2 TextureOffset { get; set; } = Vector2.Zero;

    /// Drawn without the light: the colour shows as it is (flashes, markers).
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();

    /// Takes every value of <paramref name="other"/> (a revived effect's own material back as built).
    public void CopyFrom(Material other)
    {
        Color = other.Color;
        Emission = other.Emission;
        Texture = other.Texture;
        Image = other.Image;
        PatternColor = other.PatternColor;
        TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset;
        Unlit = other.Unlit;
    }
}
