/*
 * Drives the ad controller through AdRig, whose fake networks record calls and raise events when a
 * test tells them to. A test makes a request, raises an event on a primary ad or answers the
 * fallback's stored callback, then compares the reward and cancel counts with the controller's
 * state. Host.Step marks the frames: a check made before it covers what the controller answers at
 * once, and a check after it covers work left to a later frame.
 */
using Treadfire.Game.Services;

namespace Treadfire.Game.Tests.Services;

/// The ad controller against networks the test answers by hand: one request at a time, the fallback
/// wait, and exactly one outcome per request.
public sealed class AdControllerTests
{
    [Fact]
    public void Starting_caps_the_frame_rate_starts_both_networks_and_makes_an_ad_for_the_configured_unit_without_loading_it()
    {
        var rig = new AdRig(targetFrameRate: 30);
        // The rig stored 30 before the scene was loaded, so reading 60 here shows that starting
        // the controller replaced the value.
        Assert.Equal(60, rig.Host.Runtime.Time.TargetFrameRate);
        Assert.Equal(("game-1", true), (rig.Fallback.GameId, rig.Fallback.TestMode));
        Assert.Equal(1, rig.Primary.Starts);
        Assert.Equal("unit-1", rig.Ads.rewardedID);
        Assert.Equal(("unit-1", 0), (rig.Primary.Last.Unit, rig.Primary.Last.Loads));
        Assert.Equal(AdState.Idle, rig.Ads.State);
    }

    [Fact]
    public void A_second_request_while_one_runs_is_dropped_and_only_the_first_callers_reward_comes_once()
    {
        var rig = new AdRig();
        var second = 0;
        rig.Request();
        rig.Ads.WatchRewardedVideo(() => second++, () => second++);
        Assert.Equal(2, rig.Primary.Ads.Count); // the one made at start, and the first request's
        var ad = rig.Primary.Last;
        Assert.Equal(1, ad.Loads);

        ad.RaiseLoaded();
        Assert.Equal((1, AdState.Showing), (ad.Shows, rig.Ads.State));
        ad.RaiseReward();
        ad.RaiseClosed();
        // This repeated reward comes after the request has ended and must not be paid; the three
        // frames below give a queued answer time to arrive before the counts are read.
        ad.RaiseReward();
        rig.Host.Step(3);

        Assert.Equal((1, 0, 0), (rig.Rewards, rig.Cancels, second));
        Assert.Equal(AdState.Idle, rig.Ads.State);
        Assert.False(rig.Ads.isRewardedVideoLoading);
    }

    [Fact]
    public void A_primary_failure_with_the_fallback_never_ready_keeps_checking_every_frame_and_blocks_new_requests()
    {
        var rig = new AdRig();
        rig.Request();
        rig.Primary.Last.RaiseFailedToLoad();
        Assert.Equal(AdState.WaitingFallback, rig.Ads.State);

        var before = rig.Fallback.Checks;
        rig.Host.Step(120);
        // One readiness check per frame gives about 120 over 120 frames; the range leaves room for
        // one more or less at the edges.
        Assert.InRange(rig.Fallback.Checks - before, 119, 121);
        var ads = rig.Primary.Ads.Count;
        rig.Request();
        Assert.Equal(ads, rig.Primary.Ads.Count);
        Assert.Equal((AdState.WaitingFallback, 0, 0), (rig.Ads.State, rig.Rewards, rig.Cancels));

        rig.Fallback.Ready = true;
        rig.Host.Step();
        Assert.Equal((AdState.ShowingFallback, 1), (rig.Ads.State, rig.Fallback.Shows.Count));
    }

    [Theory]
    [InlineData(FallbackShowResult.Finished, 1, 0)]
    [InlineData(FallbackShowResult.Skipped, 0, 1)]
    [InlineData(FallbackShowResult.Failed, 0, 1)]
    public void A_fallback_video_rewards_only_when_finished(FallbackShowResult result, int rewards, int cancels)
    {
        var rig = new AdRig();
        rig.Fallback.Ready = true;
        rig.Request();
        rig.Primary.Last.RaiseFailedToShow();
        rig.Host.Step();
        rig.Fallback.Shows.Single()(result);
        // The same callback is answered twice. Finished must still give (1, 0), and Skipped or
        // Failed (0, 1), so the second answer has to be ignored.
        rig.Fallback.Shows[0](result);
        Assert.Equal((rewards, cancels), (rig.Rewards, rig.Cancels));
        Assert.Equal(AdState.Idle, rig.Ads.State);
    }

    [Fact]
    public void A_skipped_fallback_video_with_no_cancel_callback_calls_nothing_and_leaves_the_controller_idle_for_the_next_request()
    {
        var rig = new AdRig();
        rig.Fallback.Ready = true;
        rig.Ads.WatchRewardedVideo(() => rig.Rewards++, null);
        rig.Primary.Last.RaiseFailedToLoad();
        rig.Host.Step();
        rig.Fallback.Shows.Single()(FallbackShowResult.Skipped);
        Assert.Equal((0, AdState.Idle, false), (rig.Rewards, rig.Ads.State, rig.Ads.isRewardedVideoLoading));

        rig.Request();
        Assert.Equal(AdState.Loading, rig.Ads.State);
    }

    [Fact]
    public void A_primary_video_closed_before_its_reward_ends_the_request_with_one_no_reward_outcome()
    {
        var rig = new AdRig();
        rig.Request();
        var ad = rig.Primary.Last;
        ad.RaiseLoaded();
        ad.RaiseClosed();
        // The request ended at the first close with one cancel, so neither a second close nor a
        // late reward may change the counts.
        ad.RaiseClosed();
        ad.RaiseReward();
        Assert.Equal((0, 1, AdState.Idle), (rig.Rewards, rig.Cancels, rig.Ads.State));
    }

    [Fact]
    public void Events_of_an_old_ad_never_move_the_request_under_way()
    {
        var rig = new AdRig();
        var stale = rig.Primary.Last; // the ad made at start
        rig.Request();
        stale.RaiseLoaded();
        stale.RaiseFailedToLoad();
        // Had the stale ad's events been obeyed, the first would have shown an ad and the second
        // started the fallback wait; Loading rules out both.
        Assert.Equal(AdState.Loading, rig.Ads.State);
        Assert.Equal(0, stale.Shows);
    }

    [Fact]
    public void A_network_event_raised_on_another_thread_is_answered_on_the_main_thread_in_a_later_frame()
    {
        var rig = new AdRig();
        var main = Environment.CurrentManagedThreadId;
        var rewardedOn = -1;
        rig.Ads.WatchRewardedVideo(() => rewardedOn = Environment.CurrentManagedThreadId, null);
        var ad = rig.Primary.Last;
        ad.RaiseLoaded();
        var worker = new Thread(ad.RaiseReward);
        worker.Start();
        // Join guarantees that the event has been raised before the check below, so the -1 means
        // the reward was held back rather than not yet earned.
        worker.Join();
        Assert.Equal(-1, rewardedOn);
        rig.Host.Step();
        Assert.Equal(main, rewardedOn);
    }

    [Fact]
    public void A_controller_woken_while_its_scene_was_built_on_another_thread_answers_the_frame_threads_events_at_once()
    {
        var rig = new AdRig(buildElsewhere: true);
        rig.Request();
        var ad = rig.Primary.Last;
        ad.RaiseLoaded();
        // No frame is stepped between the event and this check, so the controller must treat the
        // stepping thread as its main thread although it woke on another.
        Assert.Equal(1, ad.Shows);
        ad.RaiseReward();
        rig.Host.Step(2);
        Assert.Equal((1, AdState.Idle), (rig.Rewards, rig.Ads.State));
    }

    [Fact]
    public void Reset_forgets_the_request_without_answering_and_stops_the_fallback_wait()
    {
        var rig = new AdRig();
        rig.Request();
        rig.Primary.Last.RaiseFailedToLoad();
        rig.Ads.Reset();
        // The fallback becomes ready only after Reset, so a wait still running would show a video
        // within the five frames and be caught by the Shows count.
        rig.Fallback.Ready = true;
        rig.Host.Step(5);
        Assert.Equal((0, 0, 0, AdState.Idle), (rig.Rewards, rig.Cancels, rig.Fallback.Shows.Count, rig.Ads.State));
    }
}
