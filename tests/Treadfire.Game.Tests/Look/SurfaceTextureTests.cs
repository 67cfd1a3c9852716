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
}
