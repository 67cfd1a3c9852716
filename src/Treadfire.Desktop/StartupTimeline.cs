using System.Diagnostics;
using System.Globalization;

namespace Treadfire.Desktop;

/// When the steps of a windowed start were done, in milliseconds since the operating system started
/// the process (the clock a player's stopwatch would use, so the time the runtime itself takes to
/// start counts too). The host marks each step as it finishes; the log and <c>--stats</c> say when
/// the first frame was on screen and where the time before it went.
public sealed class StartupTimeline
{
    /// The steps, in the order a start normally does them.
    public enum Step
    {
        /// The command line, the profile, the log and the settings are ready.
        RuntimeReady,
        /// The window is open and the GL driver answered.
        WindowOpen,
        /// The first scene is built (on a worker thread, while the window opens).
        SceneBuilt,
        /// The interface's programs and fonts are ready.
        DrawingReady,
        /// The first frame has been presented.
        FirstFrame,
    }

    private static readonly string[] Names = ["runtime ready", "window open", "scene built", "drawing ready", "first frame"];

    private readonly double[] _at = new double[Names.Length];
    private readonly Func<double> _now;

    /// A timeline reading <paramref name="now"/> (milliseconds since the process started); tests
    /// give it a clock of their own.
    public StartupTimeline(Func<double> now)
    {
        _now = now;
        Array.Fill(_at, double.NaN);
    }

    /// The timeline of this process, on the operating system's start time of it.
    public static StartupTimeline ForThisProcess()
    {
        DateTime started;
        using (var self = Process.GetCurrentProcess()) started = self.StartTime;
        return new StartupTimeline(() => (DateTime.Now - started).TotalMilliseconds);
    }

    /// Notes that <paramref name="step"/> is done now; a step marked twice keeps its first time.
    /// Safe from any thread (the scene builds on a worker).
    public void Mark(Step step)
    {
        var ms = _now();
        var i = (int)step;
        lock (_at)
            if (double.IsNaN(_at[i])) _at[i] = ms;
    }

    /// When <paramref name="step"/> was done, or null when it has not been.
    public double? At(Step step)
    {
        lock (_at)
            return double.IsNaN(_at[(int)step]) ? null : _at[(int)step];
    }

    /// The first frame's time, or null before it was shown.
    public double? FirstFrameMs => At(Step.FirstFrame);

    /// "first frame shown 412 ms after the process started (runtime ready 61, window open 220, scene
    /// built 240, drawing ready 251)"; the steps not reached are left out.
    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>(Names.Length);
        for (int i = 0; i < (int)Step.FirstFrame; i++)
            if (At((Step)i) is { } ms) parts.Add(string.Format(inv, "{0} {1:F0}", Names[i], ms));
        var steps = parts.Count > 0 ? " (" + string.Join(", ", parts) + ")" : "";
        return FirstFrameMs is { } first
            ? string.Format(inv, "first frame shown {0:F0} ms after the process started{1}", first, steps)
            : "no frame shown yet" + steps;
    }
}
