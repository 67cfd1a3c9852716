namespace Treadfire.Game.Frontend;

/// What the main menu's records button opens: the leaderboards, signed in if needed, with both
/// scores reported first. The menu scene hands one to <see cref="MainMenu.leaderboards"/>.
public interface ILeaderboardView
{
    void Show();
}
