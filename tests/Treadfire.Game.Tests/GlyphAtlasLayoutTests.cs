using Treadfire.Desktop;
using Xunit;

namespace Treadfire.Game.Tests;

/// Every glyph of a face gets its own place inside the atlas, padding included, however few and
/// large the glyphs are (a banner face of five letters at 57 px once overran raylib's guessed
/// atlas and crashed the game), and the atlas is not much bigger than the glyphs need.
public class GlyphAtlasLayoutTests
{
    public static TheoryData<string, int[], int[], int> Faces => new()
    {
        // Five tall banner letters, the space and '?': the shape that overran the guessed atlas.
        { "banner letters at 57 px", [38, 40, 36, 44, 0, 34, 41], [58, 58, 58, 62, 0, 58, 60], 4 },
        // One glyph, and one taller than the face's size (an accented capital).
        { "a single glyph", [90], [140], 4 },
        { "all of a small face", Enumerable.Range(0, 210).Select(i => 4 + i % 9).ToArray(), Enumerable.Range(0, 210).Select(i => 8 + i % 5).ToArray(), 4 },
        { "a full face at 40 px", Enumerable.Range(0, 210).Select(i => 12 + i * 7 % 26).ToArray(), Enumerable.Range(0, 210).Select(i => 20 + i * 3 % 24).ToArray(), 4 },
        { "no padding", [5, 5, 5], [5, 5, 5], 0 },
        { "nothing but spaces", [0, 0], [0, 0], 4 },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_glyph_lies_inside_the_atlas_clear_of_every_other(string face, int[] widths, int[] heights, int padding)
    {
        var layout = GlyphAtlasLayout.Pack(widths, heights, padding);
        Assert.True(layout.Width % 4 == 0 && layout.Height % 4 == 0, face);
        var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < widths.Length; i++)
        {
            var box = (X0: layout.X[i] - padding, Y0: layout.Y[i] - padding, X1: layout.X[i] + widths[i] + padding, Y1: layout.Y[i] + heights[i] + padding);
            Assert.True(box.X0 >= 0 && box.Y0 >= 0 && box.X1 <= layout.Width && box.Y1 <= layout.Height, $"{face}: glyph {i} at {box} leaves the {layout.Width}x{layout.Height} atlas");
            foreach (var other in boxes)
            {
                var overlaps = box.X0 < other.X1 && other.X0 < box.X1 && box.Y0 < other.Y1 && other.Y0 < box.Y1;
                Assert.False(overlaps, $"{face}: glyph {i} overlaps another");
            }
            boxes.Add(box);
        }
        long need = 0;
        for (int i = 0; i < widths.Length; i++) need += (long)(widths[i] + 2 * padding) * (heights[i] + 2 * padding);
        // Snug: at most twice the glyphs' own area, plus the rounding of a tiny atlas.
        Assert.True((long)layout.Width * layout.Height <= need * 2 + 64 + 4 * (layout.Width + layout.Height), $"{face}: {layout.Width}x{layout.Height} for {need} px of glyphs");
    }

    [Fact]
    public void Widths_and_heights_must_pair_up() =>
        Assert.Throws<ArgumentException>(() => GlyphAtlasLayout.Pack([1, 2], [1], 4));
}
