using Raylib_cs;
using Treadfire.Engine.Rendering;

namespace Treadfire.Desktop;

/// GPU copies of the game's generated pictures, uploaded on first use (and again when a picture's
/// version changes) with mipmaps and trilinear filtering, so a ground texture seen at a slant does
/// not shimmer. Owned by the renderer; everything is released before the window closes.
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    private readonly Dictionary<TextureImage, (Texture2D Gpu, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(TextureImage image)
    {
        if (_uploaded.TryGetValue(image, out var entry) && entry.Version == image.Version) return entry.Gpu;
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        Texture2D gpu;
        fixed (byte* pixels = image.Pixels)
        {
            var img = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        _uploaded[image] = (gpu, image.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values) Raylib.UnloadTexture(entry.Gpu);
        _uploaded.Clear();
    }
}
