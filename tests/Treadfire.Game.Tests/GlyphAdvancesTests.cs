using Treadfire.Desktop;
using Treadfire.Testing;
using Xunit;

namespace Treadfire.Game.Tests;

/// A face's advances measure text as raylib will draw it: every character the face has at its own
/// advance, every other one as the '?' drawn in its place, and without allocating.
[Collection(AllocationCollection.Name)]
public class GlyphAdvancesTests
{
    // A small face: space, '?', 'A', 'é', the en dash and the star; the checkmark and '€' are missing.
    private static readonly GlyphAdvances Face = new(
        [' ', '?', 'A', 'é', 0x2013, 0x2605],
        [4f, 7f, 10f, 9f, 12f, 15f]);

    [Theory]
    [InlineData("A", 10f)]
    [InlineData("A A", 24f)]
    [InlineData("é", 9f)]
    [InlineData("\u2013\u2605", 27f)]
    [InlineData("B", 7f)]            // missing Latin letter
    [InlineData("ÿ", 7f)]            // missing Latin-1 letter
    [InlineData("\u2713\u20AC", 14f)] // missing symbols above Latin-1
    [InlineData("\u4E2D", 7f)]       // far above every symbol
    [InlineData("", 0f)]
    public void Measures_like_the_drawn_glyphs(string text, float expected) =>
        Assert.Equal(expected, Face.Measure(text));

    [Fact]
    public void Measuring_allocates_nothing()
    {
        const string text = "A\u2013\u2605 éB\u2713";
        float sum = 0f;
        for (int i = 0; i < 100; i++) sum += Face.Measure(text);
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 10_000; i++) sum += Face.Measure(text);
        });
        Assert.True(allocated.Least == 0, allocated.ToString());
        Assert.True(sum > 0f);
    }

    [Fact]
    public void Refuses_advances_that_do_not_pair_with_characters() =>
        Assert.Throws<ArgumentException>(() => new GlyphAdvances(['A', 'B'], [1f]));
}
