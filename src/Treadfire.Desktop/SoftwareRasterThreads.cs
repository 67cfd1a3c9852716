namespace Treadfire.Desktop;

/// How many threads Mesa's software rasteriser (llvmpipe) shades with. Left to itself it starts one
/// per processor, and on a machine with many of them each frame pays more in handing tiles out and
/// waking threads than the extra threads save: a few hold the frame rate at a fraction of the
/// processor time. Set for the game's own process before the window (and so the GL context) is
/// made, and never when the player set the variable themselves. Other GL drivers ignore it.
/// Program calls <see cref="Apply"/> once, before any other thread starts and before the window opens.
internal static class SoftwareRasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// Threads that keep a battle at 60 frames per second on software GL with room to spare.
    public const int Threads = 3;

    /// The value to give the variable, or null to leave it: the player's own value stands.
    public static string? Choose(string? current, int processors) =>
        string.IsNullOrEmpty(current) ? Math.Clamp(processors, 1, Threads).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    /// Sets the variable where the driver reads it (see <see cref="NativeEnvironment"/>). Returns
    /// the value set, or null.
    public static string? Apply()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var value = Choose(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount);
        return value is not null && NativeEnvironment.SetDefault(Variable, value) ? value : null;
    }
}
