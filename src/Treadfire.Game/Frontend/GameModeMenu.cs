using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The mode menu: Arcade leads to the level menu, Survival to the arena menu, each storing the mode
/// the battle will read; back returns to the main menu.
public sealed class GameModeMenu : BaseMenu
{
    // Set by the menu scene.
    public BaseMenu? mainMenu;
    public BaseMenu? levelsMenu;
    public BaseMenu? selectArenaMenu;

    public void ArcadeModeButtonEvent()
    {
        ProfileKeys.Mode.Set(Store, 0);
        Navigate(levelsMenu);
    }

    public void SurvivalModeButtonEvent()
    {
        ProfileKeys.Mode.Set(Store, 1);
        Navigate(selectArenaMenu);
    }

    public void BackButtonEvent() => Navigate(mainMenu);
}
