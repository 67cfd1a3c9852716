using System.Collections;
using System.Collections.Concurrent;
using System.Text.Json;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Sequences;

namespace Treadfire.Game.Services;

/// The game's one gateway to rewarded videos. A caller asks for one video with a reward callback and a
/// no-reward callback; the controller loads a video from the primary network and, when that network
/// cannot load or show one, waits for the fallback network's placement and shows that instead. The
/// continue offer after a defeat and the garage's money reward use it, through <see cref="Instance"/>,
/// so one lives in the menu scene and in every battle scene. Starting it caps the frame rate at 60.
///
/// Callers get at most one of their two callbacks per request, later, on the main thread: the reward
/// only for a video watched to the end. A primary video closed before its end answers with the
/// no-reward callback, so a caller is never left waiting on a video the player walked away from.
public sealed class AdController : Behaviour, IDumpSource
{
    /// The frame rate the whole game runs under.
    public const int FrameRateCap = 60;

    /// The controller of the scene this thread is running; scene code asks its own scene (<see cref="In"/>).
    public static AdController? Instance => SceneServices.Active?.Get<AdController>();

    public static AdController? In(Scene scene) => scene.Services.Get<AdController>();

    // Set by the services template.
    public IRewardedAdNetwork? primaryNetwork;
    public IFallbackAdNetwork? fallbackNetwork;
    public string rewardedAdUnit = "";
    public string fallbackGameId = "";
    public bool useTestAds;

    // Run-time state.
    public bool isRewardedVideoLoading;
    public IRewardedAd? rewardedAd;
    public Action? onRewarded;
    public Action? onRewardVideoCancelled;
    public string rewardedID = "";

    private AdState state = AdState.Idle;
    private Coroutine? fallbackWait;
    private int mainThread;

    // Network events raised on another thread wait here for the next frame of the main thread.
    private readonly ConcurrentQueue<Action> handOver = new();

    // The handlers are made once, so subscribing a fresh ad per request allocates nothing more.
    private EventHandler? loadedHandler, failedHandler, rewardHandler, closedHandler;
    private Action<FallbackShowResult>? fallbackResultHandler;

    public AdState State => state;

    protected override void Awake()
    {
        Scene.Services.Register(this);
        // The scene may be built off the frame loop's thread (the window opening meanwhile); the main
        // thread is the one that runs the frames, taken again every frame.
        mainThread = Environment.CurrentManagedThreadId;
        loadedHandler = OnRewardedAdLoaded;
        failedHandler = OnRewardedVideoFailedToLoad;
        rewardHandler = OnRewarded;
        closedHandler = OnRewardedAdClosed;
        fallbackResultHandler = AdCallbackhandler;
    }

    protected override void Start()
    {
        mainThread = Environment.CurrentManagedThreadId;
        Time.TargetFrameRate = FrameRateCap;
        fallbackNetwork?.Initialize(fallbackGameId, useTestAds);
        rewardedID = rewardedAdUnit;
        primaryNetwork?.Initialize(static () => { });
        rewardedAd = CreateAd();
    }

    protected override void Update()
    {
        mainThread = Environment.CurrentManagedThreadId;
        // Only what was waiting when the frame began: a call handed over again never spins the frame.
        for (int n = handOver.Count; n > 0 && handOver.TryDequeue(out var action); n--) action();
    }

    protected override void OnDestroy()
    {
        Unsubscribe(rewardedAd);
        Scene.Services.Unregister(this);
    }

    // ---- requests ----

    /// Asks for one video. While a request is under way a new one is dropped, callbacks and all.
    public void WatchRewardedVideo(Action? onRewarded, Action? onRewardVideoCancelled)
    {
        if (isRewardedVideoLoading) return;
        isRewardedVideoLoading = true;
        state = AdState.Loading;
        // The callbacks are in place before the load starts, so even a network that answers at once
        // reaches this caller.
        this.onRewarded = onRewarded;
        this.onRewardVideoCancelled = onRewardVideoCancelled;
        Unsubscribe(rewardedAd);
        rewardedAd = CreateAd();
        if (rewardedAd is null) OnRewardedVideoFailedToLoad(this, EventArgs.Empty);
        else rewardedAd.Load();
    }

    /// Ends the request under way without a reward.
    public void RewardCancel()
    {
        StopFallbackWait();
        isRewardedVideoLoading = false;
        state = AdState.Idle;
        Answer(rewarded: false);
    }

    /// Forgets the request under way; neither callback follows.
    public void Reset()
    {
        StopFallbackWait();
        isRewardedVideoLoading = false;
        state = AdState.Idle;
        onRewarded = null;
        onRewardVideoCancelled = null;
    }

    // ---- primary network ----

    public void OnRewardedAdLoaded(object? sender, EventArgs e)
    {
        if (HandOver(() => OnRewardedAdLoaded(sender, e))) return;
        if (!IsCurrent(sender) || state != AdState.Loading) return;
        state = AdState.Showing;
        rewardedAd?.Show();
    }

    public void OnRewardedVideoFailedToLoad(object? sender, EventArgs e)
    {
        if (HandOver(() => OnRewardedVideoFailedToLoad(sender, e))) return;
        if (!IsCurrent(sender) || state is not (AdState.Loading or AdState.Showing)) return;
        state = AdState.WaitingFallback;
        fallbackWait = StartCoroutine(nameof(ShowFallbackAdWhenReady), ShowFallbackAdWhenReady());
    }

    public void OnRewarded(object? sender, EventArgs e)
    {
        if (HandOver(() => OnRewarded(sender, e))) return;
        if (!IsCurrent(sender) || state != AdState.Showing) return;
        isRewardedVideoLoading = false;
        state = AdState.Idle;
        Answer(rewarded: true);
    }

    /// The player closed the primary video. After a reward the request is already over; before one,
    /// it ends here with the no-reward outcome.
    public void OnRewardedAdClosed(object? sender, EventArgs e)
    {
        if (HandOver(() => OnRewardedAdClosed(sender, e))) return;
        if (!IsCurrent(sender) || state != AdState.Showing) return;
        RewardCancel();
    }

    // ---- fallback network ----

    /// Checks the fallback placement once per frame until it is ready, then shows it; no limit.
    private IEnumerator ShowFallbackAdWhenReady()
    {
        while (true)
        {
            if (fallbackNetwork is not null && fallbackNetwork.IsReady(ServicesConfig.FallbackPlacement))
            {
                fallbackWait = null;
                state = AdState.ShowingFallback;
                fallbackNetwork.Show(ServicesConfig.FallbackPlacement, fallbackResultHandler!);
                yield break;
            }
            yield return null;
        }
    }

    public void AdCallbackhandler(FallbackShowResult result)
    {
        if (HandOver(() => AdCallbackhandler(result))) return;
        if (state != AdState.ShowingFallback) return;
        isRewardedVideoLoading = false;
        state = AdState.Idle;
        Answer(result == FallbackShowResult.Finished);
    }

    // ---- helpers ----

    /// Invokes one of the caller's callbacks and forgets both, so no request is ever answered twice.
    private void Answer(bool rewarded)
    {
        var callback = rewarded ? onRewarded : onRewardVideoCancelled;
        onRewarded = null;
        onRewardVideoCancelled = null;
        callback?.Invoke();
    }

    private IRewardedAd? CreateAd()
    {
        var ad = primaryNetwork?.CreateRewardedAd(rewardedID);
        if (ad is null) return null;
        ad.Loaded += loadedHandler;
        ad.FailedToLoad += failedHandler;
        ad.FailedToShow += failedHandler;
        ad.UserEarnedReward += rewardHandler;
        ad.Closed += closedHandler;
        return ad;
    }

    private void Unsubscribe(IRewardedAd? ad)
    {
        if (ad is null) return;
        ad.Loaded -= loadedHandler;
        ad.FailedToLoad -= failedHandler;
        ad.FailedToShow -= failedHandler;
        ad.UserEarnedReward -= rewardHandler;
        ad.Closed -= closedHandler;
    }

    // Only the ad of the request under way may move it on; the controller itself stands in for an ad
    // that could not even be created.
    private bool IsCurrent(object? sender) => sender == this || rewardedAd is null || ReferenceEquals(sender, rewardedAd);

    private void StopFallbackWait()
    {
        if (fallbackWait is null) return;
        StopCoroutine(fallbackWait);
        fallbackWait = null;
    }

    /// True when called off the main thread: the call is queued for the next frame instead.
    private bool HandOver(Action call)
    {
        if (Environment.CurrentManagedThreadId == mainThread) return false;
        handOver.Enqueue(call);
        return true;
    }

    public static string StateName(AdState state) => state switch
    {
        AdState.Loading => "loading",
        AdState.Showing => "showing",
        AdState.WaitingFallback => "waitingFallback",
        AdState.ShowingFallback => "showingFallback",
        _ => "idle",
    };

    /// The "adState" of the automation dump.
    public void WriteDump(Utf8JsonWriter writer) => writer.WriteString("adState", StateName(state));
}
