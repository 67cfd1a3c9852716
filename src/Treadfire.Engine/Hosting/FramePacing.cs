namespace Treadfire.Engine.Hosting;

/// How many frames per second the window should draw right now. Drawing is what costs on a machine
/// without a graphics card, so nothing is drawn faster than it can be seen to change: menus and frozen
/// screens (pause, results, the start prompt) draw at <see cref="CalmFrameRate"/>, a window in the
/// background at <see cref="BackgroundFrameRate"/>, and play at the player's frame cap.
/// The desktop host asks once per frame.
public static class FramePacing
{
    public const int CalmFrameRate = 30;
    public const int BackgroundFrameRate = 10;

    /// The frame rate to hold, 0 for as fast as possible.
    /// <paramref name="frameCap"/>: the player's cap during play (0 none); <paramref name="uncapped"/>:
    /// measuring, nothing is held back; <paramref name="calm"/>: a menu or a frozen battle;
    /// <paramref name="background"/>: the window lost the focus and the player wants it to rest then;
    /// <paramref name="minimised"/>: nothing of the window can be seen.
    public static int TargetFrameRate(int frameCap, bool uncapped, bool calm, bool background, bool minimised)
    {
        if (uncapped) return 0;
        if (minimised || background) return Slowest(frameCap, BackgroundFrameRate);
        if (calm) return Slowest(frameCap, CalmFrameRate);
        return Math.Max(0, frameCap);
    }

    private static int Slowest(int cap, int rate) => cap > 0 ? Math.Min(cap, rate) : rate;
}
