using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Frontend;

/// One level's button in the level menu: its rating marks, and its lock.
public sealed class LevelButton : Behaviour
{
    // Set by the menu scene.
    public Image[] progressDots = [];

    /// Build index of the battle scene this button starts (what it passes to the level menu).
    public int sceneIndex;

    /// Shown while the level is locked, in place of the caption.
    public Entity? lockIcon;

    /// Shows the first <paramref name="progress"/> rating marks.
    public void SetProgress(int progress)
    {
        for (int i = 0; i < progressDots.Length; i++)
            progressDots[i]?.Entity.SetActive(i < progress);
        lockIcon?.SetActive(false);
    }

    /// Hides the caption and stops the button taking presses.
    public void Lock()
    {
        var caption = GetComponentInChildren<Text>(includeInactive: true);
        caption?.Entity.SetActive(false);
        var button = GetComponent<Button>();
        if (button is not null) button.interactable = false;
        for (int i = 0; i < progressDots.Length; i++) progressDots[i]?.Entity.SetActive(false);
        lockIcon?.SetActive(true);
    }
}
