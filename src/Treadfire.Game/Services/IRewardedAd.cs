namespace Treadfire.Game.Services;

/// One rewarded video of the primary network: load it, show it once it has loaded, and hear how it went.
///
/// <see cref="Closed"/> is raised when the player closes the video, whether or not the reward was earned
/// before; a close without <see cref="UserEarnedReward"/> is how a caller learns that no reward follows.
public interface IRewardedAd
{
    event EventHandler? Loaded;
    event EventHandler? FailedToLoad;
    event EventHandler? FailedToShow;
    event EventHandler? UserEarnedReward;
    event EventHandler? Closed;

    /// Asks for a video with an empty ad request; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows.
    void Load();

    /// Shows the loaded video; <see cref="FailedToShow"/> when there is none to show.
    void Show();
}
