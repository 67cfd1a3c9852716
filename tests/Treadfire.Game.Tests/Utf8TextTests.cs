/*
 * Checks Utf8Text, a buffer of fixed capacity that Set fills and that is read back as Chars, as
 * Bytes and as Terminated, the same bytes plus a final zero. Set returns whether the text changed,
 * and Encodes counts the encodings done. The tests cover the encoding itself, the repeat and
 * change paths with their allocations, and the cut at capacity.
 */
using System.Text;
using Treadfire.Desktop;
using Treadfire.Testing;
using Xunit;

namespace Treadfire.Game.Tests;

/// The UTF-8 copy a line drawn every frame is handed to raylib from: encoded once per change,
/// zero-terminated, never longer than it was made for, and free when the text stands still.
[Collection(AllocationCollection.Name)]
public class Utf8TextTests
{
    [Theory]
    [InlineData("60 fps")]
    [InlineData("memory 137 MB")]
    [InlineData("Caf\u00E9 \u2013 \u2605\u2026")]
    [InlineData("tank \uD83D\uDE80")]
    [InlineData("")]
    public void Holds_the_text_as_terminated_utf8(string text)
    {
        var line = new Utf8Text(32);
        line.Set(text);
        Assert.Equal(text, line.Chars.ToString());
        Assert.Equal(Encoding.UTF8.GetBytes(text), line.Bytes.ToArray());
        Assert.Equal(0, line.Terminated[^1]);
        Assert.Equal(line.Bytes.Length + 1, line.Terminated.Length);
    }

    [Fact]
    public void The_same_text_again_is_not_encoded_and_allocates_nothing()
    {
        var line = new Utf8Text(24);
        Assert.True(line.Set("frame 8.6 ms"));
        var first = line.Bytes.ToArray();
        // A separate copy on the stack shows that texts are compared by content, not by reference.
        // The lambda below cannot capture a span, hence the array made from it.
        Span<char> same = stackalloc char[12];
        "frame 8.6 ms".AsSpan().CopyTo(same);
        line.Set(same);
        var changed = false;
        var sameText = same.ToArray();
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 1000; i++) changed |= line.Set(sameText);
        });
        Assert.True(allocated.Least == 0, allocated.ToString());
        Assert.False(changed);
        // Only the first Set encoded; the span and all the measured repeats left the count alone.
        Assert.Equal(1, line.Encodes);
        Assert.Equal(first, line.Bytes.ToArray());
    }

    [Fact]
    public void A_changed_text_is_encoded_again_into_the_same_buffers()
    {
        // The texts shrink and grow between 12 and 14 chars, so a stale tail or a misplaced
        // terminator from a longer text would show in the final bytes.
        var line = new Utf8Text(24);
        line.Set("draw calls 29");
        line.Set("draw calls 3");
        line.Set("draw calls 300");
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(line.Set("draw calls 31"));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, line.Encodes);
        Assert.Equal("draw calls 31"u8.ToArray(), line.Bytes.ToArray());
        Assert.Equal(0, line.Terminated[^1]);
    }

    /// <summary>
    /// The limit counts UTF-16 chars, not bytes: five stars fit a size of 5 though they take 15
    /// bytes. In the last case the fourth char is the first half of a pair, so only three are kept.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 4, "abcd")]
    [InlineData("\u2605\u2605\u2605\u2605\u2605\u2605", 5, "\u2605\u2605\u2605\u2605\u2605")]
    [InlineData("abc\uD83D\uDE80", 4, "abc")] // a pair cut in half is left out whole
    public void A_longer_text_is_cut_at_the_size_it_was_made_for(string text, int maxChars, string kept)
    {
        var line = new Utf8Text(maxChars);
        line.Set(text);
        Assert.Equal(kept, line.Chars.ToString());
        Assert.Equal(Encoding.UTF8.GetBytes(kept), line.Bytes.ToArray());
        Assert.Equal(0, line.Terminated[^1]);
    }
}
