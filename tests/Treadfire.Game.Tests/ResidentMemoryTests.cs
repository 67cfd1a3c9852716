/*
 * Feeds ASCII lines in the statm layout to the two parsers of ResidentMemory and checks the page
 * counts. TryParse needs the second number; TryParseAnonymous needs the third as well.
 */
using System.Text;
using Treadfire.Desktop;
using Xunit;

namespace Treadfire.Game.Tests;

/// The frame overlay's resident memory figure, read from /proc/self/statm without making strings.
public class ResidentMemoryTests
{
    /// <summary>
    /// The figure may be followed by more fields or by the end of the input, as in "1 2".
    /// </summary>
    [Theory]
    [InlineData("35112 9214 3301 1 0 20110 0\n", 9214L)]
    [InlineData("1 2", 2L)]
    public void Resident_pages_are_read_from_statm(string statm, long pages)
    {
        Assert.True(ResidentMemory.TryParse(Encoding.ASCII.GetBytes(statm), out var read));
        Assert.Equal(pages, read);
    }

    [Theory]
    [InlineData("")]
    [InlineData("35112")]
    [InlineData("35112 x")]
    public void A_statm_without_a_resident_figure_is_refused(string statm) =>
        Assert.False(ResidentMemory.TryParse(Encoding.ASCII.GetBytes(statm), out _));

    /// <summary>
    /// The result is the second field less the third: 9214 - 3301 = 5913. For 2 and 5 the
    /// difference would be -3, and 0 is given instead.
    /// </summary>
    [Theory]
    [InlineData("35112 9214 3301 1 0 20110 0\n", 5913L)]
    [InlineData("1 2 5", 0L)]
    public void The_process_own_pages_are_the_resident_less_the_shared(string statm, long pages)
    {
        Assert.True(ResidentMemory.TryParseAnonymous(Encoding.ASCII.GetBytes(statm), out var read));
        Assert.Equal(pages, read);
    }

    [Theory]
    [InlineData("35112 9214")]
    [InlineData("35112 9214 x")]
    [InlineData("")]
    public void A_statm_without_a_shared_figure_gives_no_own_pages(string statm) =>
        Assert.False(ResidentMemory.TryParseAnonymous(Encoding.ASCII.GetBytes(statm), out _));
}
