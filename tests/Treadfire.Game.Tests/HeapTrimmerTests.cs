using Treadfire.Desktop;

namespace Treadfire.Game.Tests;

/// The heap is trimmed when the process has grown by the set step since the lowest it was, once
/// per step, and never while it holds still or shrinks.
public class HeapTrimmerTests
{
    [Theory]
    [InlineData(new long[] { 100, 100, 101, 100 }, 0)]       // holding still
    [InlineData(new long[] { 100, 90, 80, 81 }, 0)]          // shrinking
    [InlineData(new long[] { 100, 103, 103, 103 }, 1)]       // one step of growth, trimmed once
    [InlineData(new long[] { 100, 101, 102, 103 }, 1)]       // creeping up to a step
    [InlineData(new long[] { 100, 90, 93, 93 }, 1)]          // measured from the lowest point
    [InlineData(new long[] { 100, 103, 106, 109, 112 }, 4)]  // real growth: one trim a step
    public void Trims_once_for_each_step_of_growth(long[] megabytes, int trims)
    {
        var sizes = new Queue<long>(megabytes.Select(m => m * 1024 * 1024));
        var current = 0L;
        var trimmer = new HeapTrimmer(() => current, () => { }) { growthBytes = 2L * 1024 * 1024 };
        while (sizes.Count > 0)
        {
            current = sizes.Dequeue();
            trimmer.Check();
        }
        Assert.Equal(trims, trimmer.Trims);
    }

    [Fact]
    public void A_trim_that_gives_memory_back_starts_the_count_from_where_it_left_the_process()
    {
        var current = 100L << 20;
        var trimmer = new HeapTrimmer(() => current, () => current -= 3L << 20) { growthBytes = 2L << 20 };
        trimmer.Check();
        current = 104L << 20;
        trimmer.Check(); // trimmed to 101
        Assert.Equal(1, trimmer.Trims);
        current = 102L << 20;
        trimmer.Check(); // 1 MB above where the trim left it: no trim
        Assert.Equal(1, trimmer.Trims);
        current = 103L << 20;
        trimmer.Check();
        Assert.Equal(2, trimmer.Trims);
    }

    [Theory]
    [InlineData(1, 0)]   // less than a step gathered: nothing to give back
    [InlineData(5, 1)]   // what gathered before the first look is given back at once
    public void Counting_from_nothing_gives_back_at_the_first_look_what_gathered_before(long megabytes, int trims)
    {
        var current = megabytes << 20;
        var trimmer = new HeapTrimmer(() => current, () => current = 1L << 20) { growthBytes = 2L << 20, Since = 0 };
        trimmer.Check();
        trimmer.Check();
        Assert.Equal(trims, trimmer.Trims);
    }
}
