using Treadfire.Desktop;
using Step = Treadfire.Desktop.StartupTimeline.Step;

namespace Treadfire.Game.Tests;

public sealed class StartupTimelineTests
{
    /// A clock that says what the test tells it.
    private sealed class Clock
    {
        public double Ms;
        public double Now() => Ms;
    }

    [Fact]
    public void The_summary_gives_the_first_frame_and_the_steps_before_it_in_order()
    {
        var clock = new Clock();
        var timeline = new StartupTimeline(clock.Now);
        // The scene builds on a worker and may finish after the window, or before it.
        foreach (var (step, ms) in new[] { (Step.RuntimeReady, 61.2), (Step.SceneBuilt, 240.0), (Step.WindowOpen, 220.4), (Step.DrawingReady, 251.0), (Step.FirstFrame, 412.3) })
        {
            clock.Ms = ms;
            timeline.Mark(step);
        }
        Assert.Equal(412.3, timeline.FirstFrameMs);
        Assert.Equal("first frame shown 412 ms after the process started (runtime ready 61, window open 220, scene built 240, drawing ready 251)",
            timeline.Summary());
    }

    [Fact]
    public void A_step_marked_again_keeps_its_first_time_and_steps_not_reached_are_left_out()
    {
        var clock = new Clock { Ms = 90 };
        var timeline = new StartupTimeline(clock.Now);
        timeline.Mark(Step.RuntimeReady);
        clock.Ms = 500;
        timeline.Mark(Step.RuntimeReady);
        Assert.Equal(90, timeline.At(Step.RuntimeReady));
        Assert.Null(timeline.At(Step.WindowOpen));
        Assert.Null(timeline.FirstFrameMs);
        Assert.Equal("no frame shown yet (runtime ready 90)", timeline.Summary());
    }

    [Fact]
    public void The_process_clock_starts_at_the_process_start_not_at_the_timeline()
    {
        // This test process has run for a while already: its timeline's first mark is well past zero.
        var timeline = StartupTimeline.ForThisProcess();
        timeline.Mark(Step.RuntimeReady);
        Assert.InRange(timeline.At(Step.RuntimeReady)!.Value, 1.0, TimeSpan.FromDays(1).TotalMilliseconds);
    }
}
