namespace Treadfire.Engine.Rendering;

/// A picture made by code (the game ships no bitmaps): RGBA bytes, row by row from the top, that a
/// material with <see cref="TextureKind.Image"/> wraps over its mesh, repeating with the material's
/// tiling. The desktop backend uploads it once, with mipmaps, and again when its
/// <see cref="Version"/> changes; headless runs never upload anything.
public sealed class TextureImage
{
    public TextureImage(string name, int width, int height)
    {
        if (width < 1 || height < 1 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}': {width}x{height} is outside 1..4096.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// Four bytes per pixel, red, green, blue, alpha.
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// Call after changing <see cref="Pixels"/> so the backend uploads them again.
    public void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
