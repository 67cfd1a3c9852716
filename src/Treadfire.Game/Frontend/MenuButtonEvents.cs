using System.Collections;
using Treadfire.Engine.Animation;
using Treadfire.Engine.Core;
using Treadfire.Engine.Sequences;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The quick launcher's controller: four panels in one scene (main, levels, options, loading) that it
/// switches with their "show_panel" and "hide_panel" clips, its own sound and music switches, and a
/// control-mode button kept under its own key ("control_type", which no battle reads). The quick-menu
/// scene wires its buttons to the handlers here; nothing else calls it.
public sealed class MenuButtonEvents : Behaviour
{
    public const string ShowClip = "show_panel";
    public const string HideClip = "hide_panel";
    public const string TwoJoysticksCaption = "Two Joysticks";
    public const string JoystickTouchCaption = "Joystick + Touch";

    // Set by the scene.
    public Panel mainPanel = null!;
    public Panel levelsPanel = null!;
    public Panel loadingPanel = null!;
    public Panel optionsPanel = null!;
    public Toggle soundButton = null!;
    public Toggle musicButton = null!;
    public Entity? controlTypeLabel;

    protected override void Start()
    {
        if (!ProfileKeys.SoundEnabled.IsOne(Store)) soundButton.SetIsOnWithoutNotify(false);
        if (!ProfileKeys.MusicEnabled.IsOne(Store)) musicButton.SetIsOnWithoutNotify(false);
        if (ProfileKeys.ControlType.Get(Store) == 2 && ControlCaption() is { } caption)
            caption.text = TwoJoysticksCaption;
    }

    /// Starts switching from one panel to another.
    public void ChangePanel(Panel old, Panel next) => StartCoroutine(ChangingPanels(old, next));

    public void PlayButtonEvent() => StartCoroutine(ChangingPanels(mainPanel, levelsPanel));

    public void OptionsButtonEvent() => StartCoroutine(ChangingPanels(mainPanel, optionsPanel));

    /// Back from the levels or the options, but only once that panel is fully shown: a press while a
    /// change is still running does nothing.
    public void BackButtonEvent()
    {
        if (levelsPanel.alpha == 1f) StartCoroutine(ChangingPanels(levelsPanel, mainPanel));
        else if (optionsPanel.alpha == 1f) StartCoroutine(ChangingPanels(optionsPanel, mainPanel));
    }

    /// Shows the loading panel and replaces this scene by the one at <paramref name="sceneIndex"/> in the build.
    public void LevelButtonEvent(int sceneIndex)
    {
        levelsPanel.takesInput = false;
        levelsPanel.alpha = 0f;
        loadingPanel.Entity.SetActive(true);
        loadingPanel.alpha = 1f;
        Runtime.Scenes.LoadScene(sceneIndex);
    }

    public void ExitButtonEvent() => Runtime.Quit();

    public void SoundToggleButtonEvent()
    {
        ProfileKeys.SoundEnabled.Set(Store, soundButton.isOn ? 1 : 0);
        Store.Save();
    }

    public void MusicToggleButtonEvent()
    {
        ProfileKeys.MusicEnabled.Set(Store, musicButton.isOn ? 1 : 0);
        Store.Save();
    }

    /// Flips the control mode between its two values; any other stored value leaves the button inert.
    public void ControlTypeButtonEvent(Text caption)
    {
        switch (ProfileKeys.ControlType.Get(Store))
        {
            case 1:
                ProfileKeys.ControlType.Set(Store, 2);
                caption.text = TwoJoysticksCaption;
                break;
            case 2:
                ProfileKeys.ControlType.Set(Store, 1);
                caption.text = JoystickTouchCaption;
                break;
        }
    }

    /// The caption of the first button under the control label.
    public Text? ControlCaption()
    {
        var button = controlTypeLabel?.GetComponentInChildren<Button>(includeInactive: true);
        return button?.GetComponentInChildren<Text>(includeInactive: true);
    }

    private IEnumerator ChangingPanels(Panel old, Panel next)
    {
        old.takesInput = false;
        var hide = old.GetComponent<AnimationPlayer>();
        hide?.Play(HideClip);
        yield return new WaitForSeconds(hide?.GetClip(HideClip)?.Length ?? 0f);
        old.Entity.SetActive(false);
        next.Entity.SetActive(true);
        next.takesInput = true;
        next.GetComponent<AnimationPlayer>()?.Play(ShowClip);
    }
}
