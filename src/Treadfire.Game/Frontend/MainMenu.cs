namespace Treadfire.Game.Frontend;

/// The first screen of the menu scene: play leads to the mode menu, options to the options screen,
/// records to the leaderboards, exit saves the profile and closes the game. Its buttons are bound to
/// these handlers by the menu scene.
public sealed class MainMenu : BaseMenu
{
    // Set by the menu scene.
    public BaseMenu? gameModeMenu;
    public BaseMenu? optionsMenu;

    /// The leaderboards, once the game has them; until then the records button only says so in the log.
    public ILeaderboardView? leaderboards;

    public void PlayButtonEvent() => Navigate(gameModeMenu);

    public void OptionsButtonEvent() => Navigate(optionsMenu);

    /// Opens the leaderboards over the main menu, which stays where it is; no sound.
    public void RecordsButtonEvent()
    {
        if (leaderboards is null)
        {
            Log.Info("records: no leaderboards in this build");
            return;
        }
        leaderboards.Show();
    }

    /// Quits the game; the profile is written first, so nothing of this session is lost.
    public void ExitButtonEvent()
    {
        Store.Save();
        Runtime.Quit();
    }
}
