using Treadfire.Desktop;
using Treadfire.Testing;
using Xunit;

namespace Treadfire.Game.Tests;

/// A large face holds only the characters its texts have used: a text with a new one grows it, a
/// character the game never draws (shown as '?') never does, and asking costs nothing.
[Collection(AllocationCollection.Name)]
public class GlyphSetTests
{
    [Theory]
    [InlineData("TREADFIRE", "TREADFIRE", false)]
    [InlineData("TREADFIRE", "FIRE", false)]
    [InlineData("TREADFIRE", "TREAD FIRE?", false)] // space and '?' come with every face
    [InlineData("TREADFIRE", "TREADFIRE!", true)]
    [InlineData("WAVE 1", "WAVE 2", true)]
    [InlineData("SCORE", "SCORE \u2605", true)]    // a symbol of the game's own
    [InlineData("SCORE", "SCORE \u4E2D", false)]  // drawn as '?', which the face has
    [InlineData("SCORE", "", false)]
    public void A_text_lacks_only_characters_the_face_could_hold(string first, string next, bool lacks)
    {
        var held = GlyphSet.With(GlyphSet.Base, first);
        Assert.Equal(lacks, GlyphSet.Lacks(held, next));
        Assert.False(GlyphSet.Lacks(GlyphSet.With(held, next), next));
    }

    [Fact]
    public void A_grown_set_keeps_what_it_had_in_order_without_doubles()
    {
        var held = GlyphSet.With(GlyphSet.Base, "BAA");
        var grown = GlyphSet.With(held, "CAB\u2605\u4E2D");
        Assert.Equal(new[] { ' ', '?', 'A', 'B', 'C', 0x2605 }, grown);
        Assert.Equal(grown.Order(), grown);
    }

    [Fact]
    public void Every_character_set_is_sorted_and_the_full_one_covers_latin1_and_the_symbols()
    {
        Assert.Equal(GlyphSet.All.Order(), GlyphSet.All);
        Assert.Equal(GlyphSet.All.Distinct().Count(), GlyphSet.All.Length);
        Assert.Contains('\u00E9', GlyphSet.All);
        Assert.Contains(0x221E, GlyphSet.All);
        Assert.Equal(GlyphSet.Base.Order(), GlyphSet.Base);
    }

    [Fact]
    public void Asking_whether_a_text_fits_allocates_nothing()
    {
        var held = GlyphSet.With(GlyphSet.Base, "CLICK OR PRESS SPACE TO START");
        var lacks = GlyphSet.Lacks(held, "PRESS START");
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 1000; i++) lacks |= GlyphSet.Lacks(held, "CLICK TO START \u2605");
        });
        Assert.True(allocated.Least == 0, allocated.ToString());
        Assert.True(lacks);
    }
}
