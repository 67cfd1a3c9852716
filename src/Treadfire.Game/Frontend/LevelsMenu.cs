using Treadfire.Engine.Rendering;
using Treadfire.Engine.Storage;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The level menu of Arcade: one button per world along the top and, for the selected world, its level
/// buttons, each open or locked and showing its best rating. Every time it is shown it selects the
/// highest open world. A level button stores the build index of its battle and leads to the garage.
public sealed class LevelsMenu : BaseMenu
{
    public const int CheatWorlds = 3;
    public const int CheatLevels = 10;

    // Set by the menu scene.
    public BaseMenu? tanksMenu;
    public BaseMenu? gameModeMenu;

    /// One per world, world W at index W - 1; each carries a <see cref="LevelContaner"/>.
    public Button[] worldButtons = [];
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    // Run-time state: the world whose levels are displayed.
    private int currentWolrd = 1;

    /// The world whose level buttons are up; 0 before the first show.
    private int displayedWorld;

    public int CurrentWorld => currentWolrd;

    public override void Show()
    {
        InitWorlds();
        // Coming back from the garage may select another world than the one left: its buttons would
        // otherwise stay up under the new world's.
        if (displayedWorld != 0 && displayedWorld != currentWolrd) HideLevelButtons(displayedWorld);
        ShowLevelButtons(currentWolrd);
        base.Show();
    }

    public void InitWorlds()
    {
        for (int i = 0; i < worldButtons.Length; i++)
        {
            var button = worldButtons[i];
            if (button is null) continue;
            if (i == 0)
            {
                currentWolrd = 1;
                button.interactable = true;
            }
            else if (ProfileKeys.WorldOpen(i + 1).Get(Store) == 1)
            {
                currentWolrd = i + 1;
                button.interactable = true;
            }
            else
            {
                button.interactable = false;
                var caption = button.GetComponentInChildren<Text>(includeInactive: true);
                if (caption is not null) caption.color = disabledColor;
            }
            SetOutline(button, false);
        }
        if (currentWolrd - 1 < worldButtons.Length) SetOutline(worldButtons[currentWolrd - 1], true);
    }

    public void ShowLevelButtons(int world)
    {
        var container = Container(world);
        if (container is null) return;
        for (int i = 0; i < container.levelButtons.Length; i++)
        {
            var button = container.levelButtons[i];
            if (button is null) continue;
            button.Entity.SetActive(true);
            var level = i + 1;
            if (isLevelUnlocked(world, level)) button.SetProgress(ProfileKeys.LevelRating(world, level).Get(Store));
            else button.Lock();
        }
        displayedWorld = world;
    }

    public void HideLevelButtons(int world)
    {
        var container = Container(world);
        if (container is null) return;
        foreach (var button in container.levelButtons) button?.Entity.SetActive(false);
        if (displayedWorld == world) displayedWorld = 0;
    }

    public bool isLevelUnlocked(int world, int level) =>
        (world == 1 && level == 1) || ProfileKeys.LevelOpen(world, level).Get(Store) == 1;

    public void WorldButtonEvent(int world)
    {
        if (world == currentWolrd) return;
        if (currentWolrd - 1 < worldButtons.Length) SetOutline(worldButtons[currentWolrd - 1], false);
        HideLevelButtons(currentWolrd);
        currentWolrd = world;
        if (world - 1 < worldButtons.Length) SetOutline(worldButtons[world - 1], true);
        ShowLevelButtons(world);
        MenuSoundManager.Click();
    }

    public void LevelButtonEvent(int sceneIndex)
    {
        ProfileKeys.Level.Set(Store, sceneIndex);
        Navigate(tanksMenu);
    }

    public void BackButtonEvent()
    {
        HideLevelButtons(currentWolrd);
        Navigate(gameModeMenu);
    }

    /// The developer unlock; no screen reaches it.
    public void Cheat() => Cheat(Store);

    /// Opens worlds 1 to 3 and their levels, all but the last level of the last world; writes no rating.
    public static void Cheat(KeyStore store)
    {
        for (int w = 1; w <= CheatWorlds; w++)
        {
            ProfileKeys.WorldOpen(w).Set(store, 1);
            for (int l = 1; l <= CheatLevels; l++)
            {
                if (w == CheatWorlds && l == CheatLevels) return;
                ProfileKeys.LevelOpen(w, l).Set(store, 1);
            }
        }
    }

    private LevelContaner? Container(int world) =>
        world >= 1 && world <= worldButtons.Length ? worldButtons[world - 1]?.GetComponent<LevelContaner>() : null;

    private static void SetOutline(Button? button, bool on)
    {
        var outline = button?.GetComponent<Outline>();
        if (outline is not null) outline.Enabled = on;
    }
}
