using Raylib_cs;
using Treadfire.Engine.Rendering;

namespace Treadfire.Desktop;

/// GPU copies of the game's generated pictures, uploaded on first use (and again when a picture's
/// version changes) with mipmaps, so a texture seen at a slant does not shimmer. Filtering is bilinear
/// within the nearest mipmap: blending two mipmaps as well doubles the texel reads of every pixel,
/// which software GL pays for on the processor. Owned by the renderer; everything is released
/// before the window closes.
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    private readonly Dictionary<TextureImage, (Texture2D Gpu, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(TextureImage image)
    {
        if (_uploaded.TryGetValue(image, out var entry) && entry.Version == image.Version) return entry.Gpu;
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        Texture2D gpu;
        // The mipmaps are made here rather than by the driver: software GL compiles a program of its
        // own for its first mipmap generation, which cost the first frame some 60 ms.
        var chain = MipChain(image.Pixels, image.Width, image.Height, out var levels);
        fixed (byte* pixels = chain)
        {
            var img = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        _uploaded[image] = (gpu, image.Version);
        return gpu;
    }

    /// The picture followed by each mipmap down to 1x1, every level the 2x2 average of the one above
    /// (a side already one texel wide stays one), packed one after another as raylib uploads them.
    internal static byte[] MipChain(byte[] pixels, int width, int height, out int levels)
    {
        levels = 1;
        var total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var chain = new byte[total];
        Array.Copy(pixels, chain, width * height * 4);
        int src = 0, sw = width, sh = height, dst = width * height * 4;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    var o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values) Raylib.UnloadTexture(entry.Gpu);
        _uploaded.Clear();
    }
}
