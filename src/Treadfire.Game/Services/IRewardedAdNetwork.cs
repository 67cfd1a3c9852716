namespace Treadfire.Game.Services;

/// The primary rewarded-video network as the ad controller sees it: started once, then one rewarded ad
/// object per request for an ad unit. Every completion and event reaches the game on the main thread
/// (<see cref="AdController"/> hands over any that arrive on another one).
public interface IRewardedAdNetwork
{
    /// Starts the network; <paramref name="onInitialized"/> reports when it is ready (the controller ignores it).
    void Initialize(Action onInitialized);

    /// A fresh rewarded ad for <paramref name="adUnitId"/>; nothing is loaded yet.
    IRewardedAd CreateRewardedAd(string adUnitId);
}
