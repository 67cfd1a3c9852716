/*
 * Runs the desktop ad networks inside the real menu and battle fixtures, where the sponsor reel
 * needs frames to load and play. The menu tests request a video through the ad controller or show
 * the fallback placement directly, step simulated time and compare the outcome with the reel's
 * state. The last test reads the ad state and the continue label back from the JSON that
 * DumpWriter produces.
 */
using System.Text;
using System.Text.Json;
using Treadfire.Desktop;
using Treadfire.Game.Services;
using Treadfire.Game.Tests.Frontend;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Services;

/// The desktop's own video networks in the real menu and battle scenes: what the sponsor reel gives
/// back, the fallback placement's readiness, and the state the dump reports.
public sealed class DesktopVideoTests
{
    private sealed class Counted
    {
        public int Rewards, Cancels;
        public void Watch(AdController ads) => ads.WatchRewardedVideo(() => Rewards++, () => Cancels++);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_sponsor_reel_early_ends_the_request_with_exactly_one_no_reward_outcome_and_gives_the_screen_back(bool byEscape)
    {
        var m = new MenuFixture(online: true);
        var ads = AdController.In(m.Scene)!;
        var reel = m.Get<SponsorBreak>();
        var calls = new Counted();
        calls.Watch(ads);
        // Loading takes some frames, so the test waits up to 120 steps for the reel and fails if
        // it has not begun by then.
        Assert.True(m.Host.StepUntil(() => reel.IsPlaying, 120));
        m.Host.StepSeconds(2f);
        if (byEscape)
        {
            m.Press(Engine.Input.Key.Escape);
        }
        else
        {
            var rect = reel.Reel!.closeButton!.Entity.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
            m.Tap(rect.Center);
        }
        // A reel left to run ends within 5.5 seconds, as the fallback test shows, so these 6
        // seconds would expose a reward paid at its normal end or a second cancel.
        m.Host.StepSeconds(6f);

        Assert.Equal((0, 1), (calls.Rewards, calls.Cancels));
        Assert.Equal(AdState.Idle, ads.State);
        Assert.False(reel.IsPlaying);
        Assert.Contains(m.Runtime.UI.Canvases, c => c.Entity.Name == "MenuCanvas");
        Assert.Equal("main", m.Current);
    }

    [Fact]
    public void Offline_the_primary_video_fails_to_load_and_the_request_waits_for_a_fallback_that_never_comes()
    {
        var m = new MenuFixture(online: false);
        var ads = AdController.In(m.Scene)!;
        var calls = new Counted();
        calls.Watch(ads);
        m.Host.StepSeconds(12f);
        Assert.Equal(AdState.WaitingFallback, ads.State);
        Assert.False(m.Get<SponsorBreak>().IsPlaying);
        Assert.Equal((0, 0), (calls.Rewards, calls.Cancels));
    }

    [Theory]
    [InlineData(true, FallbackShowResult.Finished)]
    [InlineData(false, FallbackShowResult.Skipped)]
    public void The_fallback_placement_is_ready_a_while_after_start_when_online_and_plays_the_same_reel(bool watchToEnd, FallbackShowResult expected)
    {
        var m = new MenuFixture(online: true);
        var fallback = m.Get<DesktopFallbackAdNetwork>();
        Assert.False(fallback.IsReady(ServicesConfig.FallbackPlacement));
        m.Host.StepSeconds(fallback.readySeconds);
        // Time has made the placement ready, so a false here comes from the placement name alone,
        // as the check after it confirms.
        Assert.False(fallback.IsReady("Rewarded_iOS"));
        Assert.True(fallback.IsReady(ServicesConfig.FallbackPlacement));

        var results = new List<FallbackShowResult>();
        fallback.Show(ServicesConfig.FallbackPlacement, results.Add);
        var reel = m.Get<SponsorBreak>();
        Assert.True(reel.IsPlaying);
        // The placement cannot be offered again while its own video is playing.
        Assert.False(fallback.IsReady(ServicesConfig.FallbackPlacement));
        if (!watchToEnd) reel.Close();
        // One wait serves both cases: it lets a full reel reach Finished, and after Close it would
        // reveal a second result following Skipped.
        m.Host.StepSeconds(5.5f);
        Assert.Equal([expected], results);
    }

    [Fact]
    public void Offline_the_fallback_placement_is_never_ready_and_a_show_fails_on_the_next_frame()
    {
        var m = new MenuFixture(online: false);
        var fallback = m.Get<DesktopFallbackAdNetwork>();
        m.Host.StepSeconds(fallback.readySeconds + 5f);
        Assert.False(fallback.IsReady(ServicesConfig.FallbackPlacement));
        var results = new List<FallbackShowResult>();
        fallback.Show(ServicesConfig.FallbackPlacement, results.Add);
        // The failure is delivered with the next frame and not inside Show, so a caller can finish
        // its own work before the callback runs.
        Assert.Empty(results);
        m.Host.Step();
        Assert.Equal([FallbackShowResult.Failed], results);
    }

    [Fact]
    public void The_dump_reports_the_ad_state_and_the_continue_label()
    {
        var b = new BattleFixture();
        b.FirstTap();
        b.Gameplay.SetGameOver(false, 0f);
        b.StepSeconds(2.05f);
        Assert.Equal(("idle", "9"), Read(b));
        b.Click("RewardContinuePanel", "WatchButton");
        Assert.Equal(("loading", "LOADING"), Read(b));
        Assert.True(b.Host.StepUntil(() => AdController.In(b.Scene)!.State == AdState.Showing, 120));
        Assert.Equal("showing", Read(b).AdState);
    }

    private static (string AdState, string Counter) Read(BattleFixture b)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its buffered JSON into the stream; without the inner using,
        // ToArray could return an incomplete document.
        using (var w = new Utf8JsonWriter(buffer)) DumpWriter.Write(b.Runtime, w);
        var game = JsonDocument.Parse(Encoding.UTF8.GetString(buffer.ToArray())).RootElement.GetProperty("game");
        return (game.GetProperty("adState").GetString()!, game.GetProperty("continueCounter").GetString()!);
    }
}
