using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The arena menu of Survival: one button per arena; arena N opens with world N (the first is always
/// open). An arena button stores the build index of its battle and leads to the garage.
public sealed class SelectArenaMenu : BaseMenu
{
    // Set by the menu scene.
    public BaseMenu? tanksMenu;
    public BaseMenu? gameModeMenu;

    /// One per arena, arena N at index N - 1.
    public Button[] arenaButtons = [];

    /// Shown on an arena button while its world is still closed (one per arena, may be null).
    public Entity?[] lockMarks = [];

    public override void Show()
    {
        InitButtons();
        base.Show();
    }

    public void InitButtons()
    {
        for (int i = 1; i < arenaButtons.Length; i++)
        {
            var button = arenaButtons[i];
            if (button is null) continue;
            var closed = ProfileKeys.WorldOpen(i + 1).Get(Store) == 0;
            if (i < lockMarks.Length) lockMarks[i]?.SetActive(closed);
            if (!closed) continue;
            button.interactable = false;
            var caption = button.GetComponentInChildren<Text>(includeInactive: true);
            if (caption is not null) caption.color = Color.White;
        }
    }

    public void LevelButtonEvent(int sceneIndex)
    {
        ProfileKeys.Level.Set(Store, sceneIndex);
        Navigate(tanksMenu);
    }

    public void BackButtonEvent() => Navigate(gameModeMenu);
}
