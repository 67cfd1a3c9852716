/*
 * Checks that one sequence object can be started over and over without carrying anything from one
 * run to the next. A Gate starts its single Pause through Close, and the Pause writes back into
 * the Gate's flag and counters, which the tests read while stepping a headless host. Frames are a
 * sixtieth of a second, so the half second lasts 30 frames and a whole run about 31.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Sequences;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public sealed class ReusableSequenceTests
{
    /// Like a weapon's reload: raises a flag, waits half a second of game time, waits a frame, lowers it.
    private sealed class Pause(Gate gate) : ReusableSequence
    {
        /// <summary>
        /// Called with 0 at the start and with the next number after each wait; returning false
        /// ends the run. The step number is the only progress the run has, so restarting from 0
        /// replays it whole.
        /// </summary>
        protected override bool Step(int step)
        {
            switch (step)
            {
                case 0:
                    gate.Closed = true;
                    gate.Starts++;
                    return WaitSeconds(0.5f);
                case 1:
                    return WaitFrame();
                default:
                    gate.Closed = false;
                    gate.Ends++;
                    return false;
            }
        }
    }

    private sealed class Gate : Behaviour
    {
        public bool Closed;
        public int Starts, Ends;
        public Pause? Pause;
        /// <summary>
        /// The first call creates the Pause, since a field initializer cannot use this, and later
        /// calls hand over the same one. Step 0 runs before this returns, so Closed is already true
        /// for the caller.
        /// </summary>
        public Coroutine Close() => StartCoroutine("pause", Pause ??= new Pause(this));
    }

    private static HeadlessHost NewHost(out Gate gate)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent });
        host.Runtime.Scenes.AddToBuild("empty", _ => { });
        host.Runtime.Scenes.LoadImmediately(0);
        gate = host.Runtime.ActiveScene.CreateEntity("gate").AddComponent<Gate>();
        host.Step();
        return host;
    }

    [Fact]
    public void Each_run_starts_from_its_first_step_and_waits_its_time_with_the_same_handle()
    {
        var host = NewHost(out var gate);
        var first = gate.Close();
        for (int run = 1; run <= 3; run++)
        {
            if (run > 1) Assert.Same(first, gate.Close());
            Assert.True(gate.Closed);
            Assert.Equal(run, gate.Starts);
            Assert.True(first.IsRunning);
            // 29 frames are about 0.483 s, just short of the wait; the 3 that follow cover its
            // end, the extra frame and one to spare.
            host.Step(29);
            Assert.True(gate.Closed, $"run {run} opened before its half second");
            host.Step(3);
            Assert.False(gate.Closed, $"run {run} still closed after its half second and a frame");
            Assert.Equal(run, gate.Ends);
            Assert.False(first.IsRunning);
        }
    }

    [Theory]
    [InlineData("restart")]      // started again while it runs: starts over, the old run never ends
    [InlineData("stop-by-name")]
    [InlineData("stop-by-handle")]
    [InlineData("deactivate")]
    public void A_run_cut_short_never_finishes_and_the_next_runs_whole(string cut)
    {
        var host = NewHost(out var gate);
        var handle = gate.Close();
        host.Step(20);
        switch (cut)
        {
            case "restart": gate.Close(); break;
            case "stop-by-name": gate.StopCoroutine("pause"); break;
            case "stop-by-handle": gate.StopCoroutine(handle); break;
            case "deactivate": gate.Entity.SetActive(false); host.Step(); gate.Entity.SetActive(true); break;
        }
        // With the 20 frames before the cut this makes at least 40, enough for the old run to have
        // ended had it survived.
        host.Step(20);
        Assert.Equal(0, gate.Ends);
        Assert.Equal(cut == "restart", handle.IsRunning);
        if (cut != "restart") gate.Close();
        Assert.True(gate.Closed);
        Assert.Equal(2, gate.Starts);
        // A run resumed from the cut would by now have 30 frames behind it instead of 10.
        host.Step(10);
        Assert.True(gate.Closed, "the next run began where the cut one left off");
        host.Step(22);
        Assert.False(gate.Closed);
        Assert.Equal(1, gate.Ends);
    }

    [Fact]
    public void Starting_it_again_and_again_makes_no_garbage()
    {
        var host = NewHost(out var gate);
        var runs = 0;
        void Batch()
        {
            for (int i = 0; i < 300; i++)
            {
                // Counts only starts from an open gate, not the restarts below: roughly nine in a
                // batch of 300 frames.
                if (!gate.Closed) { gate.Close(); runs++; }
                if (i % 97 == 0) gate.Close(); // now and then over a running one
                host.Step();
            }
        }
        Batch();
        runs = 0;
        var allocated = SteadyAllocation.Measure(Batch);
        Assert.True(runs >= 16, $"{runs} runs");
        Assert.True(allocated.Least == 0, allocated.ToString());
    }
}
