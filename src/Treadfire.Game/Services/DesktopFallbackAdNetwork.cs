using Treadfire.Engine.Core;

namespace Treadfire.Game.Services;

/// The fallback rewarded-video network of the desktop build: its one placement,
/// <see cref="ServicesConfig.FallbackPlacement"/>, is ready <see cref="readySeconds"/> of real time
/// after the network was started when the network was reachable then, and never when it was not.
/// Showing it plays the scene's <see cref="SponsorBreak"/>: finished when watched to the end, skipped
/// when closed early, failed when it cannot be shown.
public sealed class DesktopFallbackAdNetwork : Behaviour, IFallbackAdNetwork
{
    // Set by the services template.
    public SponsorBreak? sponsorBreak;
    public float readySeconds = 3f;

    private bool started;
    private bool online;
    private float startedAt;
    private readonly List<Action<FallbackShowResult>> failing = new();

    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        started = true;
        // Asked once: the network is not polled every frame while a caller waits for the placement.
        online = Runtime.Network.IsReachable;
        startedAt = Time.UnscaledTime;
    }

    public bool IsReady(string placementId) =>
        started && online && placementId == ServicesConfig.FallbackPlacement
        && Time.UnscaledTime - startedAt >= readySeconds
        && sponsorBreak is not null && !sponsorBreak.IsPlaying;

    public void Show(string placementId, Action<FallbackShowResult> onResult)
    {
        // The result of a show that cannot happen still comes later, like every other result.
        if (!IsReady(placementId) || !sponsorBreak!.Play(watched => onResult(watched ? FallbackShowResult.Finished : FallbackShowResult.Skipped)))
            failing.Add(onResult);
    }

    protected override void Update()
    {
        if (failing.Count == 0) return;
        var due = failing.ToArray();
        failing.Clear();
        foreach (var onResult in due) onResult(FallbackShowResult.Failed);
    }
}
