using Treadfire.Desktop;
using Xunit;

namespace Treadfire.Game.Tests;

/// The `--stats` processor time split: a thread's name and time read from its /proc stat line.
public class ProcessCpuTests
{
    [Theory]
    // a raster thread: utime 1234 + stime 56
    [InlineData("4242 (llvmpipe-0) S 4200 4200 4200 0 -1 4194368 12 0 0 0 1234 56 0 0 20 0 18 0 900 0 0", "llvmpipe-0", 1290L)]
    // a name with spaces and parentheses counts its fields from the last ')'
    [InlineData("17 (a (b) c) R 1 1 1 0 -1 0 0 0 0 0 7 3 0 0 20 0", "a (b) c", 10L)]
    [InlineData("9 () S 1 1 1 0 -1 0 0 0 0 0 0 0", "", 0L)]
    public void A_threads_name_and_processor_ticks_are_read_from_its_stat_line(string line, string name, long ticks)
    {
        Assert.True(ProcessCpu.TryParseStat(line, out var readName, out var readTicks));
        Assert.Equal(name, readName);
        Assert.Equal(ticks, readTicks);
    }

    [Theory]
    [InlineData("")]
    [InlineData("4242 llvmpipe-0 S 4200")]
    [InlineData("4242 (llvmpipe-0) S 4200 4200 4200 0 -1 4194368 12 0 0 0 1234")]
    [InlineData("4242 (llvmpipe-0) S 4200 4200 4200 0 -1 4194368 12 0 0 0 12x4 56 0")]
    public void A_stat_line_without_both_times_is_refused(string line) =>
        Assert.False(ProcessCpu.TryParseStat(line, out _, out _));

    [Fact]
    public void The_rest_is_what_neither_the_frame_loop_nor_the_rasteriser_used_and_never_below_zero()
    {
        var start = new ProcessCpu(TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(40), TimeSpan.FromMilliseconds(50));
        var end = new ProcessCpu(TimeSpan.FromMilliseconds(400), TimeSpan.FromMilliseconds(140), TimeSpan.FromMilliseconds(230));
        Assert.Equal(TimeSpan.FromMilliseconds(20), end.Since(start).Other);
        // Ticks are coarser than the process total: a split a tick above the total is no negative rest.
        Assert.Equal(TimeSpan.Zero, new ProcessCpu(TimeSpan.FromMilliseconds(95), TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50)).Other);
    }

    [Fact]
    public void A_sample_of_this_process_has_a_split_within_its_total()
    {
        var cpu = ProcessCpu.Take();
        Assert.True(cpu.Total > TimeSpan.Zero);
        Assert.True(cpu.FrameLoop + cpu.Raster <= cpu.Total + TimeSpan.FromMilliseconds(10 * Environment.ProcessorCount));
    }
}
