using System.Numerics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// The battle ground's gentle variation, made as geometry rather than a picture so that software GL
/// pays next to nothing per pixel for it: the field as a fine grid of vertices coloured with broad
/// drifts of a second shade (the faint cell lines come from the grid pattern over it), the apron
/// round it as a coarse grid in its own shades, and one see-through mesh of hairline cracks and
/// pebbles lying just above the field. Each builder takes its colours (a world's look chooses
/// them) and a seed; the same colours and seed give the same meshes.
public static class GroundMeshes
{
    /// Vertex spacing of the field, in world units: fine enough for drifts a few units across.
    public const float FieldSpacing = 2f;

    /// Vertex spacing of the apron.
    public const float ApronSpacing = 4f;

    /// Height of the cracks and pebbles above the field, under the track prints.
    public const float DetailLift = 0.004f;

    /// World units across one drift of the noise that colours the ground.
    private const float DriftSize = 64f;

    /// The field of <paramref name="width"/> x <paramref name="depth"/> centred on the origin, facing
    /// up, with texture coordinates in cells from its corner (the grid pattern draws cell lines at
    /// whole numbers) and vertex colours between <paramref name="ground"/> and <paramref name="drift"/>.
    public static Mesh Field(float width, float depth, float cell, Color ground, Color drift, int seed) =>
        Grid("GroundField", width, depth, FieldSpacing, cell, ground, drift, seed, 1f);

    /// The apron: a plane of <paramref name="width"/> x <paramref name="depth"/> in coarse drifts,
    /// open where the field of <paramref name="field"/> lies over it (its squares wholly under the
    /// field are left out; the ones under the field's edge stay). Hidden under the field they would
    /// still be rasterised and depth-tested pixel by pixel, which software GL pays for.
    public static Mesh Apron(float width, float depth, Color apron, Color drift, int seed, Vector2 field = default) =>
        Grid("GroundApron", width, depth, ApronSpacing, ApronSpacing, apron, drift, seed + 1, 0.6f, field * 0.5f);

    private static Mesh Grid(string name, float width, float depth, float spacing, float cell, Color a, Color b, int seed, float strength,
        Vector2 holeHalf = default)
    {
        var nx = Math.Max(1, (int)MathF.Ceiling(width / spacing));
        var nz = Math.Max(1, (int)MathF.Ceiling(depth / spacing));
        var builder = new MeshBuilder();
        for (int z = 0; z <= nz; z++)
        {
            for (int x = 0; x <= nx; x++)
            {
                var px = -width * 0.5f + width * x / nx;
                var pz = -depth * 0.5f + depth * z / nz;
                var t = TextureNoise.Smooth(0.45f, 0.72f, Drift(px, pz, seed)) * strength;
                // A touch of grain between neighbouring vertices.
                var grain = 0.96f + TextureNoise.Hash(x, z, seed + 3) * 0.06f;
                var c = Color.Lerp(a, b, t);
                c = new Color(c.R * grain, c.G * grain, c.B * grain);
                builder.Add(new Vector3(px, 0f, pz), Vector3.UnitY, new Vector2((px + width * 0.5f) / cell, (pz + depth * 0.5f) / cell), c);
            }
        }
        var row = nx + 1;
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                var i = z * row + x;
                if (Inside(-width * 0.5f + width * x / nx, -depth * 0.5f + depth * z / nz, width / nx, depth / nz, holeHalf)) continue;
                builder.Tri(i, i + 1, i + row + 1, Vector3.UnitY);
                builder.Tri(i, i + row + 1, i + row, Vector3.UnitY);
            }
        }
        return builder.Build(name);
    }

    /// Whether the square from (<paramref name="x"/>, <paramref name="z"/>) of the given size lies
    /// wholly within the centred hole of half-size <paramref name="half"/>.
    private static bool Inside(float x, float z, float sizeX, float sizeZ, Vector2 half) =>
        x >= -half.X && x + sizeX <= half.X && z >= -half.Y && z + sizeZ <= half.Y;

    /// The drift noise at a world point, 0..1.
    private static float Drift(float x, float z, int seed) =>
        TextureNoise.Fractal(x / DriftSize + 0.5f, z / DriftSize + 0.5f, 4, 4, seed);

    /// Hairline cracks (random walks of thin segments) and small pebbles over a field of
    /// <paramref name="width"/> x <paramref name="depth"/>; vertex alpha carries their strength.
    public static Mesh Details(float width, float depth, Color crack, Color pebble, int seed)
    {
        var builder = new MeshBuilder();
        var area = width * depth;
        var cracks = Math.Max(1, (int)(area / 110f));
        for (int c = 0; c < cracks; c++)
        {
            var p = new Vector2((TextureNoise.Hash(c, 1, seed) - 0.5f) * width, (TextureNoise.Hash(c, 2, seed) - 0.5f) * depth);
            var heading = TextureNoise.Hash(c, 3, seed) * MathF.Tau;
            var steps = 8 + (int)(TextureNoise.Hash(c, 4, seed) * 14f);
            var w = 0.035f + TextureNoise.Hash(c, 5, seed) * 0.025f;
            for (int s = 0; s < steps; s++)
            {
                heading += (TextureNoise.Hash(c * 97 + s, 6, seed) - 0.5f) * 1.1f;
                var step = 0.12f + TextureNoise.Hash(c * 97 + s, 7, seed) * 0.16f;
                var next = p + new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * step;
                var fade = 1f - s / (float)steps * 0.7f;
                Strip(builder, p, next, w * fade, crack with { A = crack.A * fade });
                // Now and then a short branch.
                if (TextureNoise.Hash(c * 97 + s, 8, seed) > 0.85f)
                {
                    var side = heading + (TextureNoise.Hash(c, s, seed + 9) > 0.5f ? 0.9f : -0.9f);
                    Strip(builder, next, next + new Vector2(MathF.Cos(side), MathF.Sin(side)) * step * 1.4f, w * fade * 0.7f, crack with { A = crack.A * fade * 0.7f });
                }
                p = next;
            }
        }
        var pebbles = (int)(area / 18f);
        for (int i = 0; i < pebbles; i++)
        {
            var at = new Vector2((TextureNoise.Hash(i, 11, seed) - 0.5f) * width, (TextureNoise.Hash(i, 12, seed) - 0.5f) * depth);
            var r = 0.03f + TextureNoise.Hash(i, 13, seed) * 0.05f;
            var turn = TextureNoise.Hash(i, 14, seed) * MathF.PI;
            var along = new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * r;
            Strip(builder, at - along, at + along, r * 1.2f, pebble);
        }
        return builder.Build("GroundDetails");
    }

    /// A flat strip on the ground from <paramref name="from"/> to <paramref name="to"/>.
    private static void Strip(MeshBuilder builder, Vector2 from, Vector2 to, float width, Color color)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-8f) return;
        var side = Vector2.Normalize(new Vector2(d.Y, -d.X)) * (width * 0.5f);
        Vector3 P(Vector2 v) => new(v.X, DetailLift, v.Y);
        var a = builder.Add(P(from - side), Vector3.UnitY, Vector2.Zero, color);
        var b = builder.Add(P(from + side), Vector3.UnitY, Vector2.Zero, color);
        var c = builder.Add(P(to + side), Vector3.UnitY, Vector2.Zero, color);
        var e = builder.Add(P(to - side), Vector3.UnitY, Vector2.Zero, color);
        builder.Tri(a, b, c, Vector3.UnitY);
        builder.Tri(a, c, e, Vector3.UnitY);
    }
}
