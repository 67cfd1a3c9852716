using System.Collections.Concurrent;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// The battlefield's generated pictures: the ground with its patches, cracks and faint cell grid,
/// concrete wall panels with seams and a worn top edge, crates of planks with a frame and a corner
/// brace, and barrels with rims, ribs, a hazard band and a capped lid. Each generator takes its
/// colours (a world's look chooses them) and a seed; the same colours and seed always give the same
/// bytes, and each picture is made once and shared by every scene that asks for it.
public static class SurfaceTextures
{
    /// Map cells across one ground tile: the grid lines fall on the cell edges.
    public const int GroundTileCells = 4;

    /// World units across one concrete panel.
    public const float PanelWidth = 2f;

    /// The barrel picture's rows above this v hold the lid; the side wraps over the rows below.
    public const float BarrelSideV = 0.75f;

    private readonly record struct Key(string Kind, Color A, Color B, Color C, Color D, int Seed);

    private static readonly ConcurrentDictionary<Key, TextureImage> Made = new();

    /// The ground tile: <paramref name="ground"/> with drifts of <paramref name="patch"/>, hairline
    /// cracks of <paramref name="crack"/> and cell lines of <paramref name="grid"/> (its alpha is
    /// their strength).
    public static TextureImage Ground(Color ground, Color patch, Color crack, Color grid, int seed) =>
        Made.GetOrAdd(new Key("ground", ground, patch, crack, grid, seed), static k => MakeGround(k));

    /// One concrete panel, <see cref="PanelWidth"/> units wide and the wall's height tall.
    public static TextureImage Concrete(Color wall, Color seam, Color worn, int seed) =>
        Made.GetOrAdd(new Key("concrete", wall, seam, worn, default, seed), static k => MakeConcrete(k));

    /// One face of a wooden crate.
    public static TextureImage Crate(Color wood, Color dark, int seed) =>
        Made.GetOrAdd(new Key("crate", wood, dark, default, default, seed), static k => MakeCrate(k));

    /// A barrel's side and lid (see <see cref="BarrelSideV"/>).
    public static TextureImage Barrel(Color paint, Color stripe, Color lid, int seed) =>
        Made.GetOrAdd(new Key("barrel", paint, stripe, lid, default, seed), static k => MakeBarrel(k));

    /// Builds a picture without the cache: the kind ("ground", "concrete", "crate", "barrel") and its
    /// colours in the order its public generator takes them.
    internal static TextureImage Fresh(string kind, Color a, Color b, Color c, Color d, int seed)
    {
        var key = new Key(kind, a, b, c, d, seed);
        return kind switch
        {
            "ground" => MakeGround(key),
            "concrete" => MakeConcrete(key),
            "crate" => MakeCrate(key),
            "barrel" => MakeBarrel(key),
            _ => throw new ArgumentException("no such picture: " + kind, nameof(kind)),
        };
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private static TextureImage MakeGround(Key k)
    {
        const int size = 512;
        var img = new TextureImage("ground", size, size);
        var seed = k.Seed;
        var cracks = new float[size * size];
        // A few hairline cracks: random walks that wander and wrap round the tile.
        for (int c = 0; c < 6; c++)
        {
            float x = TextureNoise.Hash(c, 1, seed) * size, y = TextureNoise.Hash(c, 2, seed) * size;
            var heading = TextureNoise.Hash(c, 3, seed) * MathF.Tau;
            var steps = 40 + (int)(TextureNoise.Hash(c, 4, seed) * 60f);
            for (int s = 0; s < steps; s++)
            {
                heading += (TextureNoise.Hash(c * 131 + s, 5, seed) - 0.5f) * 0.9f;
                x += MathF.Cos(heading) * 1.5f;
                y += MathF.Sin(heading) * 1.5f;
                var strength = 1f - s / (float)steps * 0.6f;
                int px = ((int)x % size + size) % size, py = ((int)y % size + size) % size;
                cracks[py * size + px] = MathF.Max(cracks[py * size + px], strength);
                var side = (py * size + (px + 1) % size);
                cracks[side] = MathF.Max(cracks[side], strength * 0.45f);
            }
        }
        var cellPixels = size / GroundTileCells;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float u = px / (float)size, v = py / (float)size;
                var drift = TextureNoise.Fractal(u, v, 3, 4, seed);
                var c = Mix(k.A, k.B, TextureNoise.Smooth(0.48f, 0.72f, drift) * 0.75f);
                // Grain and the odd pebble.
                var grain = TextureNoise.Value(u, v, 160, seed + 7);
                c = Shade(c, 0.96f + grain * 0.08f);
                // Pebbles: round, soft, a few pixels across, lit on one side.
                var cellX = px / 8;
                var cellY = py / 8;
                if (TextureNoise.Hash(cellX, cellY, seed + 11) > 0.93f)
                {
                    var cx = cellX * 8 + 2 + TextureNoise.Hash(cellX, cellY, seed + 12) * 4f;
                    var cy = cellY * 8 + 2 + TextureNoise.Hash(cellX, cellY, seed + 13) * 4f;
                    var radius = 1.2f + TextureNoise.Hash(cellX, cellY, seed + 14) * 1.6f;
                    var dx = px + 0.5f - cx;
                    var dy = py + 0.5f - cy;
                    var d = MathF.Sqrt(dx * dx + dy * dy) / radius;
                    if (d < 1f) c = Shade(c, 0.9f + (dx + dy < 0f ? 0.12f : 0f) * (1f - d));
                }
                c = Mix(c, k.C, cracks[py * size + px] * 0.75f);
                // Soft cell lines, two pixels wide.
                int gx = px % cellPixels, gy = py % cellPixels;
                var line = gx == 0 || gy == 0 ? 1f : gx == cellPixels - 1 || gy == cellPixels - 1 ? 0.5f : 0f;
                c = Mix(c, k.D with { A = 1f }, line * k.D.A);
                img.SetPixel(px, py, c with { A = 1f });
            }
        }
        return img;
    }

    private static TextureImage MakeConcrete(Key k)
    {
        const int size = 256;
        var img = new TextureImage("concrete", size, size);
        var seed = k.Seed;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                // v runs up the wall: 0 at its foot, 1 at its top.
                float u = px / (float)size, v = py / (float)size;
                var c = Shade(k.A, 0.9f + TextureNoise.Fractal(u, v, 6, 4, seed) * 0.18f);
                // Rain streaks down from the top.
                var streak = TextureNoise.Value(u, 0.5f, 40, seed + 3);
                c = Shade(c, 1f - TextureNoise.Smooth(0.55f, 0.9f, streak) * TextureNoise.Smooth(0.3f, 1f, v) * 0.12f);
                // Grime at the foot.
                c = Shade(c, 1f - (1f - TextureNoise.Smooth(0f, 0.18f, v)) * 0.22f);
                // Four form-tie holes.
                for (int h = 0; h < 4; h++)
                {
                    float hx = h % 2 == 0 ? 0.25f : 0.75f, hy = h < 2 ? 0.3f : 0.7f;
                    var d = MathF.Sqrt((u - hx) * (u - hx) + (v - hy) * (v - hy));
                    if (d < 0.02f) c = Mix(c, k.B, 0.7f * (1f - d / 0.02f) + 0.2f);
                }
                // The worn top edge: lighter, chipped.
                var top = TextureNoise.Smooth(0.86f, 0.97f, v);
                var chips = TextureNoise.Fractal(u, v, 24, 2, seed + 5);
                c = Mix(c, k.C, top * (chips > 0.5f ? 0.85f : 0.35f));
                // The panel seam at the tile edge: a dark groove with a lit lip beside it.
                var e = MathF.Min(u, 1f - u);
                if (e < 0.012f) c = Mix(c, k.B, 0.85f);
                else if (e < 0.022f) c = Shade(c, u < 0.5f ? 1.1f : 0.9f);
                img.SetPixel(px, py, c with { A = 1f });
            }
        }
        return img;
    }

    private static TextureImage MakeCrate(Key k)
    {
        const int size = 256;
        var img = new TextureImage("crate", size, size);
        var seed = k.Seed;
        const float frame = 0.13f;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float u = (px + 0.5f) / size, v = (py + 0.5f) / size;
                var edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
                var inFrame = edge < frame;
                // The diagonal brace from corner to corner, inside the frame.
                var brace = !inFrame && MathF.Abs(u - v) < 0.075f;
                float grain, line;
                if (inFrame)
                {
                    // Frame boards run along their edge.
                    var along = MathF.Abs(u - 0.5f) > MathF.Abs(v - 0.5f) ? v : u;
                    var across = MathF.Abs(u - 0.5f) > MathF.Abs(v - 0.5f) ? u : v;
                    grain = TextureNoise.Value(along * 0.6f, across * 6f, 16, seed + 1);
                    line = MathF.Abs(edge - frame) < 0.008f || edge < 0.008f ? 1f : 0f;
                }
                else if (brace)
                {
                    grain = TextureNoise.Value((u + v) * 0.3f, (u - v) * 8f, 16, seed + 2);
                    line = MathF.Abs(MathF.Abs(u - v) - 0.075f) < 0.01f ? 1f : 0f;
                }
                else
                {
                    // Four planks across the face with dark gaps between them.
                    var plank = (v - frame) / (1f - 2f * frame) * 4f;
                    var gap = MathF.Abs(plank - MathF.Round(plank));
                    grain = TextureNoise.Value(u * 0.5f, v * 10f, 16, seed + 3 + (int)plank * 7);
                    line = gap < 0.045f ? 1f : 0f;
                    grain = grain * 0.8f + TextureNoise.Hash((int)plank, 9, seed) * 0.4f;
                }
                var c = Shade(k.A, 0.82f + grain * 0.3f);
                if (brace || inFrame) c = Shade(c, inFrame ? 0.9f : 1.06f);
                c = Mix(c, k.B, line * 0.8f);
                // Nail heads at the frame's corners and joints.
                for (int n = 0; n < 4; n++)
                {
                    float nx = n % 2 == 0 ? frame * 0.5f : 1f - frame * 0.5f, ny = n < 2 ? frame * 0.5f : 1f - frame * 0.5f;
                    if ((u - nx) * (u - nx) + (v - ny) * (v - ny) < 0.00035f) c = Shade(k.B, 0.7f);
                }
                img.SetPixel(px, py, c with { A = 1f });
            }
        }
        return img;
    }

    private static TextureImage MakeBarrel(Key k)
    {
        const int size = 256;
        var img = new TextureImage("barrel", size, size);
        var seed = k.Seed;
        var metal = Shade(k.A, 0.45f);
        var black = Color.FromHex("#26221F");
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float u = (px + 0.5f) / size, v = (py + 0.5f) / size;
                Color c;
                if (v < BarrelSideV)
                {
                    var s = v / BarrelSideV; // 0 at the foot, 1 at the top
                    c = Shade(k.A, 0.92f + TextureNoise.Value(u * 3f, s, 24, seed) * 0.12f);
                    // The hazard band between the ribs: diagonal stripes.
                    if (s > 0.41f && s < 0.59f)
                    {
                        var stripe = (u * 12f + s * 2.5f) % 1f;
                        c = stripe < 0.5f ? k.B : black;
                    }
                    // Two rolling ribs, each lit on top and shaded below.
                    foreach (var rib in (ReadOnlySpan<float>)[0.3f, 0.7f])
                    {
                        var d = s - rib;
                        if (MathF.Abs(d) < 0.035f) c = Shade(c, d > 0f ? 1.18f : 0.7f);
                    }
                    // Rolled rims at the foot and the top.
                    if (s < 0.05f || s > 0.95f) c = Shade(metal, 1f + (s > 0.5f ? 0.25f : 0f));
                    // Chipped paint shows the metal.
                    if (TextureNoise.Fractal(u * 2f, s, 16, 3, seed + 4) > 0.72f) c = Mix(c, metal, 0.8f);
                }
                else
                {
                    // The lid, squeezed into the strip above the side.
                    var x = (u - 0.5f) / 0.5f;
                    var y = (v - (1f + BarrelSideV) * 0.5f) / ((1f - BarrelSideV) * 0.5f);
                    var r = MathF.Sqrt(x * x + y * y);
                    c = Shade(k.C, 0.92f + TextureNoise.Value(u, v, 32, seed + 6) * 0.12f);
                    if (r > 0.8f) c = Shade(metal, r > 0.9f ? 1.25f : 0.85f);
                    else if (MathF.Abs(r - 0.55f) < 0.03f) c = Shade(c, 0.8f);
                    var bx = x - 0.42f;
                    var bung = MathF.Sqrt(bx * bx + y * y);
                    if (bung < 0.14f) c = Shade(metal, bung < 0.09f ? 0.8f : 1.2f);
                }
                img.SetPixel(px, py, c with { A = 1f });
            }
        }
        return img;
    }
}
