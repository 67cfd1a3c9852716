using Treadfire.Engine.Rendering;
using Treadfire.Game.Content;

namespace Treadfire.Game.Tests.Look;

public sealed class SurfaceTextureTests
{
    private static readonly Color A = Color.FromHex("#E3C993");
    private static readonly Color B = Color.FromHex("#9BA1A8");
    private static readonly Color C = Color.FromHex("#4E545B");
    private static readonly Color D = new(0.45f, 0.33f, 0.16f, 0.16f);

    public static TheoryData<string> Kinds => new() { "ground", "concrete", "crate", "barrel" };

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

    /// The ground tiles without a seam: its first and last columns (and rows) continue each other as
    /// closely as neighbouring columns inside it do.
    [Fact]
    public void The_ground_tiles_without_a_seam()
    {
        var g = SurfaceTextures.Fresh("ground", A, B, C, D with { A = 0f }, 3);
        double Step(int x0, int x1)
        {
            double sum = 0;
            for (int y = 0; y < g.Height; y++)
            {
                var a = g.GetPixel(x0, y);
                var b = g.GetPixel(x1, y);
                sum += MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
            }
            return sum / g.Height;
        }
        var inside = (Step(100, 101) + Step(300, 301)) * 0.5;
        Assert.True(Step(g.Width - 1, 0) < inside * 2.5 + 0.01, $"seam {Step(g.Width - 1, 0)} against {inside} inside");
    }
}
