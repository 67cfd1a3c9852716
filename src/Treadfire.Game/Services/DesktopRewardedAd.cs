namespace Treadfire.Game.Services;

/// One rewarded video of <see cref="DesktopAdNetwork"/>: loaded a moment after it is asked for (when
/// the network is reachable), shown once as a sponsor reel. Its events are raised on the main thread
/// by the network's component.
public sealed class DesktopRewardedAd : IRewardedAd
{
    private readonly DesktopAdNetwork network;

    internal DesktopRewardedAd(DesktopAdNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsLoaded { get; internal set; }
    public bool WasShown { get; internal set; }

    public event EventHandler? Loaded;
    public event EventHandler? FailedToLoad;
    public event EventHandler? FailedToShow;
    public event EventHandler? UserEarnedReward;
    public event EventHandler? Closed;

    public void Load() => network.BeginLoad(this);

    public void Show() => network.Show(this);

    internal void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailedToLoad() => FailedToLoad?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailedToShow() => FailedToShow?.Invoke(this, EventArgs.Empty);
    internal void RaiseUserEarnedReward() => UserEarnedReward?.Invoke(this, EventArgs.Empty);
    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
