/*
 * Stands in for both ad networks and hosts an ad controller in a headless scene. AdRig builds the
 * scene with the fakes set on the controller, loads it and steps one frame, so a test begins with
 * a controller that has already started. From there the test calls Request, raises events on a
 * FakeRewardedAd or invokes a stored fallback callback, and reads the counters.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Services;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Services;

/// A primary network the test answers by hand: every ad it made, and what was asked of each.
internal sealed class FakePrimaryNetwork : IRewardedAdNetwork
{
    public readonly List<FakeRewardedAd> Ads = new();
    public int Starts;

    public void Initialize(Action onInitialized)
    {
        Starts++;
        // Initialization completes inside the call, so no frame has to pass before the controller
        // hears of it.
        onInitialized();
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new FakeRewardedAd(adUnitId);
        Ads.Add(ad);
        return ad;
    }

    /// <summary>
    /// The newest ad; it throws while none has been made. A new request changes which ad this is,
    /// so a test that follows one ad keeps its own reference.
    /// </summary>
    public FakeRewardedAd Last => Ads[^1];
}

internal sealed class FakeRewardedAd : IRewardedAd
{
    public FakeRewardedAd(string unit) => Unit = unit;

    public string Unit { get; }
    public int Loads, Shows;

    public event EventHandler? Loaded;
    public event EventHandler? FailedToLoad;
    public event EventHandler? FailedToShow;
    public event EventHandler? UserEarnedReward;
    public event EventHandler? Closed;

    /// <summary>
    /// Loading and showing only count: no event follows until the test raises one.
    /// </summary>
    public void Load() => Loads++;
    public void Show() => Shows++;

    /// <summary>
    /// Handlers run on the calling thread before this returns, which lets a test raise an event
    /// from a worker thread.
    /// </summary>
    public void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    public void RaiseFailedToLoad() => FailedToLoad?.Invoke(this, EventArgs.Empty);
    public void RaiseFailedToShow() => FailedToShow?.Invoke(this, EventArgs.Empty);
    public void RaiseReward() => UserEarnedReward?.Invoke(this, EventArgs.Empty);
    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}

/// A fallback network whose placement is ready when the test says so; it counts the checks.
internal sealed class FakeFallbackNetwork : IFallbackAdNetwork
{
    public bool Ready;
    public int Checks;
    public string? GameId;
    public bool? TestMode;
    public readonly List<Action<FallbackShowResult>> Shows = new();

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady(string placementId)
    {
        // Counted before readiness is decided, so checks that answer false are included.
        Checks++;
        return Ready && placementId == "Rewarded_Android";
    }

    /// <summary>
    /// Keeps the callback and does not run it; the test decides the result and can answer more than
    /// once.
    /// </summary>
    public void Show(string placementId, Action<FallbackShowResult> onResult) => Shows.Add(onResult);
}

/// An ad controller on its own in a scene, with fake networks, stepped headless; callbacks counted.
internal sealed class AdRig
{
    public readonly FakePrimaryNetwork Primary = new();
    public readonly FakeFallbackNetwork Fallback = new();
    public int Rewards, Cancels;

    /// <paramref name="buildElsewhere"/>: the scene is built on another thread, as the desktop does while its window opens.
    public AdRig(int targetFrameRate = 30, bool buildElsewhere = false)
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = 1 });
        runtime.Time.TargetFrameRate = targetFrameRate;
        runtime.Scenes.AddToBuild("ads", scene =>
        {
            var ads = scene.CreateEntity("Ads").AddComponent<AdController>();
            ads.primaryNetwork = Primary;
            ads.fallbackNetwork = Fallback;
            ads.rewardedAdUnit = "unit-1";
            ads.fallbackGameId = "game-1";
            ads.useTestAds = true;
        });
        Host = new HeadlessHost(runtime);
        if (buildElsewhere)
        {
            var builder = new Thread(() => runtime.Scenes.LoadImmediately(0));
            builder.Start();
            // The load has to finish before the first frame, which is still stepped on the
            // constructing thread.
            builder.Join();
        }
        else
        {
            runtime.Scenes.LoadImmediately(0);
        }
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public AdController Ads => AdController.In(Host.Runtime.ActiveScene) ?? throw new InvalidOperationException("no ad controller");

    public void Request() => Ads.WatchRewardedVideo(() => Rewards++, () => Cancels++);
}
