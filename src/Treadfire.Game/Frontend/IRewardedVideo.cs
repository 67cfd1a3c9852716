namespace Treadfire.Game.Frontend;

/// A rewarded video the garage's rewards screen can offer. The menu scene hands one to
/// <see cref="TanksMenu.rewardedVideo"/>; without one, or while <see cref="IsAvailable"/> is false,
/// the watch button stays disabled and says why.
public interface IRewardedVideo
{
    /// Whether a video could be shown now.
    bool IsAvailable { get; }

    /// Shows a video; <paramref name="onRewarded"/> runs when it was watched to the end,
    /// <paramref name="onNoReward"/> (when given) when it ended early or failed.
    void WatchRewardedVideo(Action onRewarded, Action? onNoReward);
}
