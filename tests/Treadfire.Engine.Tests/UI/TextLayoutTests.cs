/*
 * Checks how Text breaks a string into lines and when it reuses a finished layout. Mono replaces
 * real font metrics with a fixed width per character, so at size 10 a line's width is ten times
 * its length and each limit can be checked by counting.
 */
using Treadfire.Engine.UI;

namespace Treadfire.Engine.Tests.UI;

public class TextLayoutTests
{
    /// Every character is 10 px wide at size 10: widths are easy to reason about.
    private sealed class Mono : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
        public float LineHeight(float fontSize) => fontSize;
    }

    [Theory]
    [InlineData("tank battle game", 1000f, new[] { "tank battle game" })]
    [InlineData("tank battle game", 110f, new[] { "tank battle", "game" })]
    [InlineData("tank battle game", 105f, new[] { "tank", "battle", "game" })]
    [InlineData("tank battle game", 60f, new[] { "tank", "battle", "game" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("ricochet", 30f, new[] { "ric", "och", "et" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_between_words_and_at_newlines(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        Text.BreakLines(text, new Mono(), 10f, false, width, lines);
        Assert.Equal(expected, lines.ConvertAll(l => text.Substring(l.Start, l.Length)));
        // The space at a break belongs to neither line, so it adds nothing to the width.
        Assert.All(lines, l => Assert.Equal(l.Length * 10f, l.Width));
    }

    [Fact]
    public void Layout_is_cached_until_an_input_changes()
    {
        var t = new Text { text = "tank battle game" };
        var m = new Mono();
        var first = t.Layout(m, 10f, 110f);
        Assert.Equal(2, first.Count);
        Assert.Same(first, t.Layout(m, 10f, 110f));
        Assert.Single(t.Layout(m, 10f, 1000f));
        // Without wrapping, the 160 px text stays on one line although only 50 px are allowed.
        t.wrapping = false;
        Assert.Single(t.Layout(m, 10f, 50f));
    }
}
