using Treadfire.Desktop;

namespace Treadfire.Game.Tests;

/// The processor's stretch of the scaled 3D view against a plain bilinear filter worked in doubles.
public sealed class BilinearStretchTests
{
    // source size, output size, how far a channel may be off: a level (the two roundings) where the
    // weights fall on steps of 1/128, one more where they are rounded to those steps.
    public static TheoryData<int, int, int, int, double> Sizes => new()
    {
        { 96, 54, 128, 72, 1.0 },   // the software renderer's 75 % view, in small
        { 3, 3, 4, 4, 1.0 },
        { 64, 36, 128, 72, 1.0 },   // 50 %
        { 8, 8, 8, 8, 1.0 },        // the same size copies
        { 1, 1, 5, 3, 1.0 },        // one pixel everywhere
        { 7, 5, 13, 9, 2.0 },       // odd sizes, a width that is no whole number of vector groups
        { 58, 33, 64, 36, 2.0 },    // 90 %, rounded to whole pixels
        { 5, 1, 9, 2, 2.0 },
        { 1, 6, 3, 11, 2.0 },
        { 9, 7, 4, 3, 2.0 },        // shrinking works too
    };

    private static uint[] Picture(int width, int height, int seed)
    {
        var random = new Random(seed);
        var pixels = new uint[width * height];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (uint)random.Next() ^ ((uint)random.Next() << 16);
        return pixels;
    }

    private static byte Channel(uint pixel, int c) => (byte)(pixel >> (8 * c));

    /// What a GL texture's linear filter gives at output pixel (x, y), before rounding.
    private static double Reference(uint[] source, int sw, int sh, int dw, int dh, int x, int y, int c)
    {
        static (int, int, double) Axis(int i, int s, int d)
        {
            var u = Math.Clamp((i + 0.5) * s / d - 0.5, 0, s - 1);
            var near = (int)Math.Floor(u);
            return (near, Math.Min(near + 1, s - 1), u - near);
        }
        var (x0, x1, fx) = Axis(x, sw, dw);
        var (y0, y1, fy) = Axis(y, sh, dh);
        double At(int px, int py) => Channel(source[py * sw + px], c);
        return (At(x0, y0) * (1 - fx) + At(x1, y0) * fx) * (1 - fy) + (At(x0, y1) * (1 - fx) + At(x1, y1) * fx) * fy;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_pixel_is_the_filtered_picture_within_a_level_and_both_paths_agree_to_the_bit(int sw, int sh, int dw, int dh, double levels)
    {
        var source = Picture(sw, sh, seed: sw * 1000 + dw);
        var vectors = new uint[dw * dh];
        var scalar = new uint[dw * dh];
        new BilinearStretch(sw, sh, dw, dh, flipRows: false).Run(source, vectors);
        new BilinearStretch(sw, sh, dw, dh, flipRows: false, vectors: false).Run(source, scalar);
        Assert.Equal(scalar, vectors);
        for (int y = 0; y < dh; y++)
        for (int x = 0; x < dw; x++)
        for (int c = 0; c < 4; c++)
        {
            var expected = Reference(source, sw, sh, dw, dh, x, y, c);
            var got = Channel(vectors[y * dw + x], c);
            Assert.True(Math.Abs(got - expected) <= levels, $"pixel ({x}, {y}) channel {c}: {got}, expected {expected:F2}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_corners_keep_their_colour_a_flat_picture_stays_flat_and_flipping_mirrors_the_rows(bool vectors)
    {
        const int sw = 12, sh = 9, dw = 16, dh = 12;
        var source = Picture(sw, sh, seed: 7);
        var mirrored = new uint[sw * sh];
        for (int y = 0; y < sh; y++) Array.Copy(source, y * sw, mirrored, (sh - 1 - y) * sw, sw);
        var straight = new uint[dw * dh];
        var flipped = new uint[dw * dh];
        new BilinearStretch(sw, sh, dw, dh, flipRows: false, vectors).Run(source, straight);
        new BilinearStretch(sw, sh, dw, dh, flipRows: true, vectors).Run(mirrored, flipped);
        Assert.Equal(straight, flipped);
        // Sampled outside the outer texel centres, the edge clamps to them.
        Assert.Equal(source[0], straight[0]);
        Assert.Equal(source[sw - 1], straight[dw - 1]);
        Assert.Equal(source[(sh - 1) * sw], straight[(dh - 1) * dw]);
        Assert.Equal(source[^1], straight[^1]);

        var flat = new uint[sw * sh];
        Array.Fill(flat, 0xFF80C020u);
        var out1 = new uint[dw * dh];
        new BilinearStretch(sw, sh, dw, dh, flipRows: true, vectors).Run(flat, out1);
        Assert.All(out1, p => Assert.Equal(0xFF80C020u, p));
    }

    [Theory]
    // output position, source size, output size -> near texel, far texel, far weight in 1/128
    [InlineData(0, 3, 4, 0, 0, 0)]        // left of the first centre: clamped
    [InlineData(1, 3, 4, 0, 1, 80)]       // 0.625
    [InlineData(2, 3, 4, 1, 2, 48)]       // 1.375
    [InlineData(3, 3, 4, 2, 2, 0)]        // right of the last centre: clamped
    [InlineData(4, 6, 8, 2, 3, 112)]      // the next group of four: 2.875
    [InlineData(2, 2, 4, 0, 1, 96)]       // 0.75
    [InlineData(5, 2, 10, 0, 1, 77)]      // 0.6: rounded to the nearest step
    [InlineData(0, 1, 7, 0, 0, 0)]        // one texel only
    [InlineData(6, 1, 7, 0, 0, 0)]
    public void Each_output_pixel_samples_at_its_centre(int i, int sourceSize, int size, int near, int far, int weight)
    {
        BilinearStretch.Sample(i, sourceSize, size, out var n, out var f, out var w);
        Assert.Equal((near, far, weight), (n, f, w));
    }
}
