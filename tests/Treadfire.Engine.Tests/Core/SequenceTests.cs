/*
 * Checks coroutines written as iterators and delayed calls by name, both tied to the component
 * that started them. Each test starts them on an Owner, steps a headless host and compares a log
 * or a counter with what should have run by then. Starting runs the body up to its first yield
 * straight away, so logs already hold entries before the first step. RunningCount shows whether
 * the runtime still holds a sequence.
 */
using System.Collections;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Sequences;

namespace Treadfire.Engine.Tests.Core;

public sealed class SequenceTests
{
    private sealed class Owner : Behaviour
    {
        public int Killed;
        public void Kill() => Killed++;
    }

    private static HeadlessHost NewHost(out Owner owner)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent });
        host.Runtime.Scenes.AddToBuild("empty", _ => { });
        host.Runtime.Scenes.LoadImmediately(0);
        owner = host.Runtime.ActiveScene.CreateEntity("owner").AddComponent<Owner>();
        return host;
    }

    /// <summary>
    /// Logs once per resume and never ends by itself, so a log that stops growing means the
    /// sequence was stopped from outside.
    /// </summary>
    private static IEnumerator Ticker(List<int> log, int id)
    {
        while (true)
        {
            log.Add(id);
            yield return null;
        }
    }

    [Fact]
    public void Runs_to_the_first_yield_at_once_then_once_per_frame()
    {
        var host = NewHost(out var owner);
        var log = new List<int>();
        owner.StartCoroutine(Ticker(log, 1));
        Assert.Single(log);
        host.Step(3);
        // One entry from the start itself and one for each of the three frames.
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Stop_by_name_handle_and_all()
    {
        var host = NewHost(out var owner);
        var log = new List<int>();
        owner.StartCoroutine("one", Ticker(log, 1));
        var two = owner.StartCoroutine(Ticker(log, 2));
        owner.StartCoroutine("three", Ticker(log, 3));
        owner.StopCoroutine("one");
        host.Step();
        // The first 1, 2, 3 come from the three starts. "one" was stopped before the step, so the
        // frame adds only 2 and 3, in the order they were started.
        Assert.Equal(new[] { 1, 2, 3, 2, 3 }, log);
        owner.StopCoroutine(two);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { 3 }, log);
        owner.StopAllCoroutines();
        log.Clear();
        host.Step();
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sequences_die_with_their_owner_destroyed_or_deactivated(bool destroy)
    {
        var host = NewHost(out var owner);
        var log = new List<int>();
        owner.StartCoroutine(Ticker(log, 1));
        if (destroy) owner.Scene.Destroy(owner.Entity);
        else owner.Entity.SetActive(false);
        host.Step();
        // Drops what was logged before the owner went, so any entry from here on means a sequence
        // lived on.
        log.Clear();
        // Activating the owner again must not resume what its deactivation ended.
        if (!destroy) owner.Entity.SetActive(true);
        host.Step(3);
        Assert.Empty(log);
        Assert.Equal(0, host.Runtime.Sequences.RunningCount);
    }

    [Fact]
    public void Nested_sequences_and_waiting_on_a_handle()
    {
        var host = NewHost(out var owner);
        var log = new List<string>();
        owner.StartCoroutine(Outer(owner, log));
        // The two waits of 0.3 s come one after the other, about 0.6 s in all, so 1.2 s leaves
        // ample room.
        host.StepSeconds(1.2f);
        Assert.Equal(new[] { "outer", "inner-start", "inner-end", "child-done", "outer-end" }, log);

        static IEnumerator Outer(Owner o, List<string> log)
        {
            log.Add("outer");
            // Yielding an iterator runs it to its end before Outer goes on.
            yield return Inner(log);
            var child = o.StartCoroutine(Child(log));
            // The child is already running on its own; yielding its handle holds Outer until it is
            // done, so child-done comes before outer-end.
            yield return child;
            log.Add("outer-end");
        }

        static IEnumerator Inner(List<string> log)
        {
            log.Add("inner-start");
            yield return new WaitForSeconds(0.3f);
            log.Add("inner-end");
        }

        static IEnumerator Child(List<string> log)
        {
            yield return new WaitForSeconds(0.3f);
            log.Add("child-done");
        }
    }

    [Fact]
    public void Delayed_call_runs_once_on_game_time_and_can_be_cancelled()
    {
        var host = NewHost(out var owner);
        owner.Invoke(nameof(Owner.Kill), 1f);
        Assert.True(owner.IsInvoking(nameof(Owner.Kill)));
        host.StepSeconds(0.9f);
        Assert.Equal(0, owner.Killed);
        // Now 1.1 s in, past the 1 s delay; the 2 s that follow show the call does not repeat.
        host.StepSeconds(0.2f);
        Assert.Equal(1, owner.Killed);
        host.StepSeconds(2f);
        Assert.Equal(1, owner.Killed);

        owner.Invoke(nameof(Owner.Kill), 0.5f);
        owner.CancelInvoke(nameof(Owner.Kill));
        // Twice the cancelled delay, so the count would have reached 2 had the call survived.
        host.StepSeconds(1f);
        Assert.Equal(1, owner.Killed);
        Assert.False(owner.IsInvoking(nameof(Owner.Kill)));
    }
}
