using Treadfire.Engine.Core;
using Treadfire.Game.Services;

namespace Treadfire.Game.Frontend;

/// The garage's rewarded video, served by the menu scene's <see cref="AdController"/>. A video is on
/// offer while the controller is free and the network is reachable; offline the rewards screen says
/// there is none instead of leaving the player waiting on a video that cannot come.
public sealed class RewardedVideoAds : IRewardedVideo
{
    private readonly Scene scene;

    public RewardedVideoAds(Scene scene) => this.scene = scene;

    public bool IsAvailable =>
        AdController.In(scene) is { State: AdState.Idle } && scene.Runtime.Network.IsReachable;

    public void WatchRewardedVideo(Action onRewarded, Action? onNoReward) =>
        AdController.In(scene)?.WatchRewardedVideo(onRewarded, onNoReward);
}
