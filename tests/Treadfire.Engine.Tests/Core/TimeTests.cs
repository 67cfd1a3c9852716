/*
 * Checks how frame time becomes game time, fixed steps and waits. Each frame adds its scaled time
 * to FixedAccumulator, which is spent in steps of 0.02 s, and StepCounter counts the FixedUpdate
 * calls that result. The host's ordinary frames last a sixtieth of a second.
 */
using System.Collections;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Sequences;

namespace Treadfire.Engine.Tests.Core;

public sealed class TimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    private static HeadlessHost NewHost(out Scene scene)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent });
        host.Runtime.Scenes.AddToBuild("empty", _ => { });
        host.Runtime.Scenes.LoadImmediately(0);
        scene = host.Runtime.ActiveScene;
        return host;
    }

    [Theory]
    [InlineData(6, 5)]     // 0.1 s of frames is exactly five 0.02 s steps
    [InlineData(60, 50)]   // one second
    [InlineData(3, 2)]     // 0.05 s: two steps, the rest carried over
    [InlineData(600, 500)] // no drift over ten seconds
    public void Fixed_steps_follow_the_accumulated_game_time(int frames, int expectedSteps)
    {
        var host = NewHost(out var scene);
        var counter = scene.CreateEntity("c").AddComponent<StepCounter>();
        host.Step(); // Start runs in the first frame; count from a clean state
        counter.Steps = 0;
        // The first frame leaves about 0.0167 s unspent. Added to the 0.05 s of the three-frame
        // case it would give 0.0667 s and three steps instead of two.
        host.Runtime.Time.FixedAccumulator = 0;
        host.Step(frames);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void Time_scale_zero_freezes_steps_scaled_time_and_game_waits_but_not_real_waits()
    {
        var host = NewHost(out var scene);
        var counter = scene.CreateEntity("c").AddComponent<StepCounter>();
        var log = new List<string>();
        counter.StartCoroutine(Wait(new WaitForSeconds(0.5f), "game", log));
        counter.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), "real", log));
        host.Runtime.Time.TimeScale = 0f;
        // A full second of real time: enough for the realtime wait of 0.5 s, while the game wait
        // makes no progress.
        host.Step(60);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0f, host.Runtime.Time.DeltaTime);
        Assert.True(host.Runtime.Time.UnscaledDeltaTime > 0f);
        Assert.Equal(new[] { "real" }, log);
        host.Runtime.Time.TimeScale = 1f;
        host.StepSeconds(0.55f);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void A_stall_runs_a_bounded_number_of_steps()
    {
        var host = NewHost(out var scene);
        var counter = scene.CreateEntity("c").AddComponent<StepCounter>();
        host.Step();
        counter.Steps = 0;
        // Fed straight to the loop to give one frame a chosen length. At 0.02 s a step, five
        // seconds would mean 250 steps.
        host.Loop.RunFrame(5f); // five seconds lost in one frame
        Assert.InRange(counter.Steps, 1, 14);
        // Less than one step is left over, so the time beyond the limit is dropped and not made up
        // in later frames.
        Assert.True(host.Runtime.Time.FixedAccumulator < host.Runtime.Time.FixedDeltaTime + 1e-6);
    }

    /// <summary>
    /// Takes object so that both kinds of wait fit; the tag is logged only once the wait is over.
    /// </summary>
    private static IEnumerator Wait(object wait, string tag, List<string> log)
    {
        yield return wait;
        log.Add(tag);
    }
}
