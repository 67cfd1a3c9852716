using System.Numerics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Content;

namespace Treadfire.Game.Tests.Look;

public sealed class SurfaceTextureTests
{
    private static readonly Color A = Color.FromHex("#E3C993");
    private static readonly Color B = Color.FromHex("#9BA1A8");
    private static readonly Color C = Color.FromHex("#4E545B");
    private static readonly Color D = new(0.45f, 0.33f, 0.16f, 0.16f);

    public static TheoryData<string> Kinds => new() { "concrete", "crate", "barrel" };

    /// The same colours and seed give the same picture byte for byte, built twice from nothing;
    /// another seed gives another picture and other colours recolour it.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_picture_depends_on_its_seed_and_colours_alone(string kind)
    {
        var first = SurfaceTextures.Fresh(kind, A, B, C, D, 3);
        Assert.Equal(first.Pixels, SurfaceTextures.Fresh(kind, A, B, C, D, 3).Pixels);
        Assert.NotEqual(first.Pixels, SurfaceTextures.Fresh(kind, A, B, C, D, 4).Pixels);
        Assert.NotEqual(first.Pixels, SurfaceTextures.Fresh(kind, Color.FromHex("#3A6EA5"), B, C, D, 3).Pixels);
        // Opaque and not a flat fill.
        var distinct = new HashSet<int>();
        for (int i = 0; i < first.Pixels.Length; i += 4)
        {
            Assert.Equal(255, first.Pixels[i + 3]);
            distinct.Add(first.Pixels[i] << 16 | first.Pixels[i + 1] << 8 | first.Pixels[i + 2]);
        }
        Assert.True(distinct.Count > 50, $"{kind} has only {distinct.Count} colours");
    }

    /// The cache hands out one picture per request, so a level's walls share one upload.
    [Fact]
    public void Identical_requests_share_one_picture()
    {
        Assert.Same(SurfaceTextures.Concrete(B, C, A, 9), SurfaceTextures.Concrete(B, C, A, 9));
        Assert.Equal(SurfaceTextures.Fresh("concrete", B, C, A, default, 9).Pixels, SurfaceTextures.Concrete(B, C, A, 9).Pixels);
    }

    /// The ground's drifts, cracks and pebbles come out the same for a seed and differ for another;
    /// the drifts stay between the two colours and really vary across a level-sized field.
    [Fact]
    public void Ground_meshes_depend_on_their_seed_alone()
    {
        var field = GroundMeshes.Field(56f, 48f, 2f, A, B, 3);
        Assert.Equal(field.Colors, GroundMeshes.Field(56f, 48f, 2f, A, B, 3).Colors);
        Assert.NotEqual(field.Colors, GroundMeshes.Field(56f, 48f, 2f, A, B, 4).Colors);
        float lo = 1f, hi = 0f;
        foreach (var c in field.Colors!)
        {
            lo = MathF.Min(lo, c.R);
            hi = MathF.Max(hi, c.R);
            Assert.InRange(c.R, B.R * 0.96f, A.R * 1.03f);
        }
        Assert.True(hi - lo > (A.R - B.R) * 0.5f, $"drifts too faint: {lo}..{hi}");

        var details = GroundMeshes.Details(56f, 48f, C, D, 3);
        Assert.Equal(details.Vertices, GroundMeshes.Details(56f, 48f, C, D, 3).Vertices);
        Assert.NotEqual(details.Vertices, GroundMeshes.Details(56f, 48f, C, D, 4).Vertices);
        foreach (var v in details.Vertices)
        {
            Assert.InRange(v.X, -30f, 30f);
            Assert.Equal(GroundMeshes.DetailLift, v.Y);
        }
    }

    /// The apron is open under the field, and the field and what is left of the apron still cover
    /// every point of the ground between them: no gap shows the sky at the field's edge, whether or
    /// not the field's edge falls on the apron's coarser squares.
    [Theory]
    [InlineData(44f, 36f)]
    [InlineData(46f, 38f)]
    [InlineData(62f, 50f)]
    public void The_apron_leaves_out_only_what_the_field_covers(float width, float depth)
    {
        var apron = GroundMeshes.Apron(width + 160f, depth + 160f, A, B, 3, new Vector2(width, depth));
        var whole = GroundMeshes.Apron(width + 160f, depth + 160f, A, B, 3);
        // At least every square a whole square inside the field's edge is gone.
        var inner = (int)((width - 2f * GroundMeshes.ApronSpacing) / GroundMeshes.ApronSpacing) * (int)((depth - 2f * GroundMeshes.ApronSpacing) / GroundMeshes.ApronSpacing);
        Assert.True(whole.TriangleCount - apron.TriangleCount >= 2 * inner, $"{apron.TriangleCount} of {whole.TriangleCount} triangles kept");
        var v = apron.Vertices;
        var idx = apron.Indices;
        bool InField(float x, float z) => MathF.Abs(x) <= width * 0.5f && MathF.Abs(z) <= depth * 0.5f;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var c = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            var allIn = InField(v[idx[t]].X, v[idx[t]].Z) && InField(v[idx[t + 1]].X, v[idx[t + 1]].Z) && InField(v[idx[t + 2]].X, v[idx[t + 2]].Z);
            Assert.False(allIn, $"a triangle round ({c.X}, {c.Z}) lies wholly under the field");
        }
        // Round the field's edge, where a gap would open.
        for (float x = -width * 0.5f - 6.1f; x < width * 0.5f + 6f; x += 0.7f)
        {
            for (float z = -depth * 0.5f - 6.3f; z < depth * 0.5f + 6f; z += 0.7f)
            {
                if (InField(x, z)) continue;
                Assert.True(Covered(apron, x, z), $"({x}, {z}) is covered by neither the field nor the apron");
            }
        }
    }

    private static bool Covered(Mesh mesh, float x, float z)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            float d1 = Side(x, z, a, b), d2 = Side(x, z, b, c), d3 = Side(x, z, c, a);
            var neg = d1 < 0f || d2 < 0f || d3 < 0f;
            var pos = d1 > 0f || d2 > 0f || d3 > 0f;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Side(float x, float z, Vector3 a, Vector3 b) => (x - b.X) * (a.Z - b.Z) - (a.X - b.X) * (z - b.Z);
}
