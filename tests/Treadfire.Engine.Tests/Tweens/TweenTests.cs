/*
 * Drives tweens frame by frame through a headless host and checks values, callbacks and handles
 * after an exact number of frames. Sixty frames make one second, so 15 steps are 0.25 s, and the
 * step counts follow from the durations. xUnit builds a new instance for each test, so each has
 * its own host and tween manager. Where allocations are measured, the manager's Update is called
 * directly, which keeps the rest of the host's frame out of the figure.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Tweens;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Tweens;

[Collection(AllocationCollection.Name)]
public sealed class TweenTests
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Log = new RecordingLog(), Seed = 7 });
    private TweenManager Tweens => _host.Runtime.Tweens;

    /// <summary>
    /// The host's own frame time, passed for both arguments when a test calls Update itself, as if
    /// time ran at normal speed.
    /// </summary>
    private const float Frame = HeadlessHost.FrameTime;

    /// <summary>
    /// The second value is the eased share at half the duration: OutQuad gives 1 - 0.5 * 0.5 = 0.75
    /// and InQuad 0.5 * 0.5 = 0.25. Going from 10 to 20, that means 17.5 and 12.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void A_float_tween_follows_its_ease_and_lands_exactly_on_the_end_value(Ease ease, float atHalf)
    {
        float x = 10f;
        var t = Tweens.To(() => x, v => x = v, 20f, 0.5f).SetEase(ease);

        _host.Step(15); // 0.25 s
        Assert.Equal(10f + 10f * atHalf, x, 3);
        Assert.True(t.IsActive);

        _host.Step(15); // 0.5 s: done on exactly the 30th frame
        // Compared without a tolerance: the last frame has to set the end value itself, not an
        // interpolated one that may be off by a rounding error.
        Assert.Equal(20f, x);
        Assert.False(t.IsActive);
        _host.Step(5);
        Assert.Equal(20f, x);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        float x = 0f;
        Tweens.To(() => x, v => x = v, 1f, 1f);
        _host.Step(30);
        // Halfway through, a linear tween would stand at 0.5, so 0.75 tells the two apart.
        Assert.Equal(0.75f, x, 3);
    }

    [Fact]
    public void With_time_scale_0_game_time_tweens_stand_still_while_real_time_ones_go_on()
    {
        float game = 0f, real = 0f;
        int gameCalls = 0, realCalls = 0;
        Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        Tweens.DelayedCall(0.5f, () => gameCalls++);
        Tweens.DelayedCall(0.5f, () => realCalls++).SetUpdate(unscaled: true);

        // The game clock runs for 15 frames, stands for 30 and runs for 15 again, so the game
        // tween reaches 0.25 + 0.25 = 0.5. The real-time one is at 45 / 60 = 0.75 after the pause.
        // The game call is due at 0.5 s of game time and so comes on the very last frame.
        _host.Step(15);
        Assert.Equal(0.25f, game, 3);
        _host.Runtime.Time.TimeScale = 0f;
        _host.Step(30);

        Assert.Equal(0.25f, game, 3);
        Assert.Equal(0.75f, real, 3);
        Assert.Equal(0, gameCalls);
        Assert.Equal(1, realCalls);

        _host.Runtime.Time.TimeScale = 1f;
        _host.Step(15);
        Assert.Equal(0.5f, game, 3);
        Assert.Equal(1, gameCalls);
    }

    [Fact]
    public void Kill_by_target_ends_the_targets_tweens_and_cancels_its_delayed_calls_only()
    {
        var owner = new object();
        var other = new object();
        float a = 0f, b = 0f;
        var calls = new List<string>();
        var ta = Tweens.To(() => a, v => a = v, 1f, 1f).SetTarget(owner);
        var tb = Tweens.To(() => b, v => b = v, 1f, 1f).SetTarget(other);
        Tweens.DelayedCall(0.2f, () => calls.Add("owner")).SetTarget(owner);
        Tweens.DelayedCall(0.2f, () => calls.Add("other")).SetTarget(other);
        Tweens.DelayedCall(0.2f, () => calls.Add("untagged"));

        // Six frames are 0.1 s, so the calls due at 0.2 s are still waiting. The count of 2 below
        // is the owner's tween plus its delayed call.
        _host.Step(6);
        var aBefore = a;
        Assert.True(Tweens.IsTweening(owner));
        Assert.Equal(2, Tweens.KillTarget(owner));
        _host.Step(30);

        Assert.Equal(aBefore, a);
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
        Assert.False(Tweens.IsTweening(owner));
        Assert.Equal(["other", "untagged"], calls);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes_once()
    {
        var owner = new object();
        float x = 0f;
        int completed = 0, called = 0;
        Tweens.To(() => x, v => x = v, 5f, 1f).SetTarget(owner).OnComplete(() => completed++);
        Tweens.DelayedCall(3f, () => called++).SetTarget(owner);
        _host.Step(3);

        Tweens.Kill(owner, complete: true);
        // Runs past the 3 s (180 frames) at which the delayed call was due, so a call that ran on
        // the kill and again on its due time would be counted twice.
        _host.Step(200);

        Assert.Equal(5f, x);
        Assert.Equal(1, completed);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Restart_loops_jump_back_and_complete_once_after_the_last_pass()
    {
        float x = 0f;
        int completed = 0;
        var t = Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completed++);

        _host.Step(45); // 1.5 passes
        Assert.Equal(0.5f, x, 3);
        Assert.Equal(1, t.CompletedLoops);
        // Now at frame 89 of the 90 that three passes of 0.5 s take, so the tween must still be
        // running and completion not yet reported.
        _host.Step(44);
        Assert.True(t.IsActive);
        Assert.Equal(0, completed);
        _host.Step(1); // 1.5 s: third pass ends
        // The last pass stays at its end value; the jump back to the start happens just between
        // passes.
        Assert.Equal(1f, x);
        Assert.Equal(1, completed);
        _host.Step(60);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// A pass is one way, not a round trip, so an even number of loops ends at the start value and
    /// an odd number at the far one.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)] // there and back
    [InlineData(3, 1f)] // there, back, there
    public void Yoyo_loops_go_back_and_forth_and_end_on_the_far_side_of_the_last_pass(int loops, float end)
    {
        float x = 0f;
        int completed = 0;
        Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, LoopType.Yoyo).OnComplete(() => completed++);

        _host.Step(45); // 0.75 s: going
        Assert.Equal(0.75f, x, 3);
        _host.Step(30); // 1.25 s: coming back
        // Same number as on the way out, but 0.25 s into the second pass: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, x, 3);
        _host.Step(60 * loops);
        Assert.Equal(end, x);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_endless_yoyo_never_completes()
    {
        float x = 0f;
        var completed = false;
        var t = Tweens.To(() => x, v => x = v, 1f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear)
            .OnComplete(() => completed = true);
        // Both begin at the opposite end of the range, so the tween itself has to bring them to 0
        // and 1. At 15 frames a pass, the 600 frames cover 40 passes.
        float min = 1f, max = 0f;
        for (int i = 0; i < 600; i++)
        {
            _host.Step();
            min = Math.Min(min, x);
            max = Math.Max(max, x);
        }
        Assert.True(t.IsActive);
        Assert.False(completed);
        Assert.InRange(min, 0f, 0.05f);
        Assert.InRange(max, 0.95f, 1f);
    }

    [Fact]
    public void On_update_runs_every_frame_after_the_value_is_set()
    {
        float x = 0f;
        var seen = new List<float>();
        Tweens.To(() => x, v => x = v, 1f, 0.1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(x));
        _host.Step(10);
        Assert.Equal(6, seen.Count); // 0.1 s is six frames
        // Were the callback run before the value was set, the sixth entry would still hold 5/6
        // from the frame before.
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        float x = 0f;
        Tweens.To(() => x, v => x = v, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        _host.Step(15);
        Assert.Equal(0f, x);
        x = 6f; // moved by someone else while the tween waits
        // The first 15 frames use up the delay, the next 15 are half of the tween: 6 + (10 - 6) *
        // 0.5 = 8. A start value read when the tween was created would give 5.
        _host.Step(15 + 15);
        Assert.Equal(8f, x, 3);
    }

    [Fact]
    public void A_kit_spinning_a_full_turn_in_three_seconds_keeps_spinning_smoothly()
    {
        var kit = _host.Runtime.ActiveScene.CreateEntity("kit");
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        kit.Transform.LocalRotation = tilt;
        var spin = Tweens.Rotate(kit.Transform, Vector3.UnitY, 360f, 3f).SetEase(Ease.Linear).SetLoops(-1);

        _host.Step(45); // 0.75 s: a quarter turn about the vertical
        // In a quaternion product the right-hand rotation is applied first, so the kit is tilted
        // and then turned about the fixed vertical, not about its own leaning axis.
        AssertSameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * tilt, kit.Transform.LocalRotation);
        _host.Step(45); // 1.5 s: half a turn
        AssertSameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * tilt, kit.Transform.LocalRotation);

        // Across the loop boundary the turn goes on without a jump.
        _host.Step(89);
        // Frame 179 of a 180-frame turn, so the two steps that follow lie on either side of the
        // loop boundary.
        var before = kit.Transform.Forward;
        _host.Step(2);
        var after = kit.Transform.Forward;
        // Rounding can push the dot product of two unit vectors slightly above 1, where Acos
        // returns NaN, hence the clamp.
        var stepDegrees = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(stepDegrees, 3f, 5f); // two frames at 120 degrees a second, seen through the tilt
        Assert.True(spin.IsActive);
        // No SetTarget was called: Rotate makes the transform the target by itself.
        Assert.Same(kit.Transform, spin.Target);

        // The tween dies with its entity.
        _host.Runtime.ActiveScene.Destroy(kit);
        _host.Step(2);
        Assert.False(spin.IsActive);
    }

    [Fact]
    public void Fading_keeps_alpha_within_0_and_1()
    {
        float alpha = 0.4f;
        var seen = new List<float>();
        // The goal of 3 lies far outside the range, and every value written is recorded, so an
        // overshoot during the fade would show as well as one at its end.
        Tweens.Fade(() => alpha, a => { alpha = a; seen.Add(a); }, 3f, 0.2f);
        _host.Step(20);
        Assert.Equal(1f, alpha);
        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
    }

    [Fact]
    public void An_old_handle_cannot_steer_the_tween_that_reuses_its_object()
    {
        float a = 0f, b = 0f;
        var first = Tweens.To(() => a, v => a = v, 1f, 0.1f);
        // Ten frames outlast the six of the first tween, so its object is free for the next one to
        // use.
        _host.Step(10);
        Assert.False(first.IsActive);

        var second = Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        // Calls on a dead handle must do nothing, yet still return something to chain on.
        // Otherwise the second tween would gain a target, endless loops or a sudden end.
        first.SetTarget("stale").SetLoops(-1).Kill();
        Assert.True(second.IsActive);
        Assert.Null(second.Target);
        _host.Step(30);
        Assert.Equal(0.5f, b, 3);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Callbacks_may_kill_everything_and_start_new_tweens()
    {
        float x = 0f, y = 0f;
        // Due on the sixth frame, so the callback changes the set of tweens while the manager is
        // in the middle of updating it.
        Tweens.DelayedCall(0.1f, () =>
        {
            Tweens.KillAll();
            Tweens.To(() => y, v => y = v, 1f, 0.1f);
        });
        Tweens.To(() => x, v => x = v, 1f, 1f);
        _host.Step(6);
        // Read after the frame of the kill, so it does not matter whether x still moved in that
        // frame before the callback ran.
        var xAtKill = x;
        _host.Step(20);
        Assert.Equal(xAtKill, x);
        Assert.Equal(1f, y);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Loading_a_scene_kills_every_tween()
    {
        _host.Runtime.Scenes.AddToBuild("fixture", _ => { });
        float x = 0f;
        // Loops without end, so it cannot have finished by itself when it is found inactive below.
        var t = Tweens.To(() => x, v => x = v, 1f, 1f).SetLoops(-1);
        _host.Runtime.Scenes.LoadScene(0);
        _host.Step();
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Running_tweens_allocates_nothing_per_frame()
    {
        var kit = _host.Runtime.ActiveScene.CreateEntity("kit");
        var values = new float[200];
        for (int i = 0; i < values.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy they would
            // all use the final index, 200, which is outside the array.
            var k = i;
            // Durations run from 0.3 s to 2.29 s, so the turning points are spread over many
            // frames. The empty callback brings that path into the measurement.
            Tweens.To(() => values[k], v => values[k] = v, 1f, 0.3f + i * 0.01f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => { });
        }
        Tweens.Rotate(kit.Transform, Vector3.UnitY, 360f, 3f).SetLoops(-1).SetEase(Ease.Linear);
        for (int i = 0; i < 10; i++) Tweens.Update(Frame, Frame); // warm up

        // The 300 updates are 5 s, enough for even the slowest tween to turn round twice, so the
        // loop handling is measured too.
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 300; i++) Tweens.Update(Frame, Frame);
        });
        Assert.True(allocated.Least == 0, allocated.ToString());
    }

    [Fact]
    public void Tween_objects_are_reused_once_their_tweens_end()
    {
        float x = 0f;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 50; i++) Tweens.DelayedCall(0.05f, () => x++);
            // The calls are due after three frames, so four steps end them all and free their
            // objects for the next round.
            _host.Step(4);
        }
        Assert.Equal(150f, x);

        // The pool now serves further rounds without new objects.
        for (int i = 0; i < 50; i++) Tweens.DelayedCall(0.05f, () => x++);
        // Starts counting after the calls are set up, because creating their delegates allocates.
        // What is measured is running and ending them.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) Tweens.Update(Frame, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200f, x);
    }

    /// <summary>
    /// For unit quaternions the dot product is the cosine of half the angle between them, so 0.9999
    /// allows about 1.6 degrees. The upper bound leaves room for rounding.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        Assert.InRange(MathF.Abs(Quaternion.Dot(expected, actual)), 0.9999f, 1.0001f);
    }
}
