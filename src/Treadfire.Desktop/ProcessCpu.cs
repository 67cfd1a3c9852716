using System.Diagnostics;
using System.Globalization;

namespace Treadfire.Desktop;

/// Processor time the whole process has used so far (every thread: the frame loop, the software
/// rasteriser's, the sound bank's and the runtime's), and how much of it went to the thread that
/// runs the frame loop and to the software rasteriser's threads. Two samples subtracted give what a
/// stretch of frames cost, in one run, whether the frame rate was capped or not. The split is read
/// from /proc on Linux; elsewhere only the total is known and the split stays zero. The desktop
/// host's frame statistics take a sample when the steady frames begin and one when they end.
internal readonly record struct ProcessCpu(TimeSpan Total, TimeSpan FrameLoop, TimeSpan Raster)
{
    /// The thread name prefix of Mesa's software rasteriser threads (llvmpipe-0, llvmpipe-1, ...).
    public const string RasterThreadPrefix = "llvmpipe";

    /// The kernel counts a thread's time in ticks of 1/100 s on every Linux the game runs on.
    private const double TicksPerSecond = 100.0;

    /// Samples now. Call it from the thread that runs the frame loop.
    public static ProcessCpu Take()
    {
        using var process = Process.GetCurrentProcess();
        var total = process.TotalProcessorTime;
        if (!OperatingSystem.IsLinux()) return new ProcessCpu(total, TimeSpan.Zero, TimeSpan.Zero);
        long own = 0, raster = 0;
        try
        {
            if (TryParseStat(File.ReadAllText("/proc/thread-self/stat"), out _, out var ticks)) own = ticks;
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string line;
                try
                {
                    line = File.ReadAllText(Path.Combine(task, "stat"));
                }
                catch (IOException)
                {
                    continue; // the thread ended while we looked
                }
                if (TryParseStat(line, out var name, out var t) && name.StartsWith(RasterThreadPrefix, StringComparison.Ordinal))
                    raster += t;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ProcessCpu(total, TimeSpan.Zero, TimeSpan.Zero);
        }
        return new ProcessCpu(total, FromTicks(own), FromTicks(raster));
    }

    /// What the process used from <paramref name="start"/> to this sample.
    public ProcessCpu Since(ProcessCpu start) =>
        new(Total - start.Total, FrameLoop - start.FrameLoop, Raster - start.Raster);

    /// Everything that is neither the frame loop's thread nor the rasteriser's: the sound bank,
    /// the audio mixer, the garbage collector, threads that have ended.
    public TimeSpan Other => Total - FrameLoop - Raster < TimeSpan.Zero ? TimeSpan.Zero : Total - FrameLoop - Raster;

    /// Reads a thread's name and its user plus system time in ticks from one line of
    /// /proc/.../stat: "tid (name) state ppid ..." with the times as the 14th and 15th fields. The
    /// name may itself hold spaces and parentheses, so the fields are counted from its last ')'.
    public static bool TryParseStat(string line, out string name, out long ticks)
    {
        name = "";
        ticks = 0;
        var open = line.IndexOf('(');
        var close = line.LastIndexOf(')');
        if (open < 0 || close < open) return false;
        name = line.Substring(open + 1, close - open - 1);
        var fields = line.AsSpan(close + 1).Trim();
        // After the name: state(3) ppid pgrp session tty tpgid flags minflt cminflt majflt cmajflt utime(14) stime(15).
        const int UserField = 11;
        long user = 0;
        int index = 0;
        foreach (var range in fields.Split(' '))
        {
            if (index == UserField && !long.TryParse(fields[range], NumberStyles.None, CultureInfo.InvariantCulture, out user)) return false;
            if (index == UserField + 1)
            {
                if (!long.TryParse(fields[range], NumberStyles.None, CultureInfo.InvariantCulture, out var system)) return false;
                ticks = user + system;
                return true;
            }
            index++;
        }
        return false;
    }

    private static TimeSpan FromTicks(long ticks) => TimeSpan.FromSeconds(ticks / TicksPerSecond);
}
