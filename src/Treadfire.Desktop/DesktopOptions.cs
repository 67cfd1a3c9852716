namespace Treadfire.Desktop;

/// How the desktop host opens its window and when it stops; filled from the command line.
public sealed class DesktopOptions
{
    /// True opens fullscreen, false windowed, null the default (windowed).
    public bool? Fullscreen { get; set; }

    /// Saves the last frame here as a PNG when the run ends.
    public string? ScreenshotPath { get; set; }

    /// Size of the saved picture relative to the window.
    public float ScreenshotScale { get; set; } = 1f;

    /// Turns multisample anti-aliasing off (slow software GL, comparisons).
    public bool NoMsaa { get; set; }

    /// Stops after this many frames.
    public long? Frames { get; set; }

    /// Lifts the 60 frames per second cap so frame rates can be measured.
    public bool Uncapped { get; set; }

    /// Steps every frame by this many seconds instead of the measured frame time (scripted runs, so
    /// a replay does the same thing however fast the machine draws). Scripted input without a value
    /// steps at 1/60 s.
    public float? FixedFrameTime { get; set; }

    /// Prints the frame rate and managed allocations per frame to standard error at exit.
    public bool ReportStats { get; set; }

    /// The first scene being built elsewhere while the window opens; the host waits for it (and
    /// rethrows what it threw) before the first frame.
    public Task? SceneLoading { get; set; }

    /// Prints the drawing benchmark's line (CPU time per frame and its split) to standard output at exit.
    public bool Benchmark { get; set; }

    /// Where the start's steps are marked, so the log can say when the first frame was shown.
    public StartupTimeline? Startup { get; set; }

    /// The raster threads set for software GL before the window opened (see
    /// <see cref="SoftwareRasterThreads"/>), for the log; null when the player's own value stands.
    public string? RasterThreads { get; set; }

    /// Called once the first frame is on screen, for work that should not compete with it.
    public Action? FirstFrameShown { get; set; }
}
