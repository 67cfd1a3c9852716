using Treadfire.Engine.Core;

namespace Treadfire.Game.Services;

/// The primary rewarded-video network of the desktop build. A video "loads" in
/// <see cref="loadSeconds"/> of real time when the network is reachable and fails to load when it is
/// not (or with <c>--offline</c>); showing it plays the scene's <see cref="SponsorBreak"/>. Watched to
/// the end it earns the reward and then closes; closed early it only closes.
public sealed class DesktopAdNetwork : Behaviour, IRewardedAdNetwork
{
    // Set by the services template.
    public SponsorBreak? sponsorBreak;
    public float loadSeconds = 0.6f;

    private readonly List<(DesktopRewardedAd Ad, float Due)> loading = new();

    public void Initialize(Action onInitialized) => onInitialized();

    public IRewardedAd CreateRewardedAd(string adUnitId) => new DesktopRewardedAd(this, adUnitId);

    internal void BeginLoad(DesktopRewardedAd ad) => loading.Add((ad, Time.UnscaledTime + loadSeconds));

    internal void Show(DesktopRewardedAd ad)
    {
        if (!ad.IsLoaded || ad.WasShown || sponsorBreak is null || !sponsorBreak.Play(watched => Ended(ad, watched)))
        {
            ad.RaiseFailedToShow();
            return;
        }
        ad.WasShown = true;
    }

    private static void Ended(DesktopRewardedAd ad, bool watched)
    {
        if (watched) ad.RaiseUserEarnedReward();
        ad.RaiseClosed();
    }

    protected override void Update()
    {
        if (loading.Count == 0) return;
        var now = Time.UnscaledTime;
        for (int i = 0; i < loading.Count; i++)
        {
            var (ad, due) = loading[i];
            if (now < due) continue;
            loading.RemoveAt(i--);
            if (Runtime.Network.IsReachable)
            {
                ad.IsLoaded = true;
                ad.RaiseLoaded();
            }
            else
            {
                ad.RaiseFailedToLoad();
            }
        }
    }
}
