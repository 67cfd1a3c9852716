using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The options screen: the control mode ("JOY+TOUCH" or "2 JOYSTICKS") and the sound and music
/// switches, each written to the profile at once. It reads the three settings once, before its first
/// frame, and from then on keeps its display in step with its own writes. It is also what starts the
/// menu music when the menu scene opens, since hidden screens stay active and start with the scene.
public sealed class OptionsMenu : BaseMenu
{
    public const string OneStickCaption = "JOY+TOUCH";
    public const string TwoSticksCaption = "2 JOYSTICKS";

    // Set by the menu scene.
    public BaseMenu? mainMenu;
    public Text? controlButtonLabel;
    public Button? soundButton;
    public Button? musicButton;

    /// The switch images: <see cref="soundButton"/>'s and <see cref="musicButton"/>'s state icons.
    public Image? soundImage;
    public Image? musicImage;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Color onColor = Color.FromHex("#5BD16B");
    public Color offColor = Color.FromHex("#8A96A3");

    /// Opens the full settings screen (volumes, picture, key bindings) over this one and calls back
    /// once it has closed; set by the menu scene.
    public Action<Action>? openSettings;

    private Action? settingsClosed;

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    /// The settings screen over this one; this screen takes no input until it has closed.
    public void SettingsButtonEvent()
    {
        if (openSettings is null) return;
        if (panel is not null) panel.takesInput = false;
        MenuSoundManager.Click();
        settingsClosed ??= SettingsClosed;
        openSettings(settingsClosed);
    }

    /// The settings screen holds the same switches: show what it left, and take input again.
    private void SettingsClosed()
    {
        if (panel is not null && IsShowing) panel.takesInput = true;
        Refresh();
    }

    public void ControlsButtonEvent()
    {
        var twoSticks = ProfileKeys.Controls.Get(Store) == 0;
        ProfileKeys.Controls.Set(Store, twoSticks ? 1 : 0);
        SetControlCaption(twoSticks);
        MenuSoundManager.Click();
    }

    /// The click comes after the write, so it is heard only when sound is being turned on.
    public void SoundButtonEvent()
    {
        var on = !SoundSettings.EffectsOn(Store);
        ProfileKeys.SoundEnabled.Set(Store, on ? 1 : 0);
        ShowSwitch(soundImage, on);
        MenuSoundManager.Click();
    }

    public void MusicButtonEvent()
    {
        var on = !SoundSettings.MusicOn(Store);
        ProfileKeys.MusicEnabled.Set(Store, on ? 1 : 0);
        ShowSwitch(musicImage, on);
        if (on) MenuSoundManager.Instance?.PlayMusic();
        else MenuSoundManager.Instance?.StopMusic();
        MenuSoundManager.Click();
    }

    public void BackButtonEvent() => Navigate(mainMenu);

    /// Shows the profile's values again after the settings screen (which holds the same switches)
    /// closed, and starts or stops the menu music to match.
    public void Refresh()
    {
        SetControlCaption(ProfileKeys.Controls.Get(Store) == 1);
        ShowSwitch(soundImage, SoundSettings.EffectsOn(Store));
        var musicOn = SoundSettings.MusicOn(Store);
        ShowSwitch(musicImage, musicOn);
        if (musicOn) MenuSoundManager.Instance?.PlayMusic();
        else MenuSoundManager.Instance?.StopMusic();
    }

    private void SetControlCaption(bool twoSticks)
    {
        if (controlButtonLabel is not null) controlButtonLabel.text = twoSticks ? TwoSticksCaption : OneStickCaption;
    }

    private void ShowSwitch(Image? image, bool on)
    {
        if (image is null) return;
        image.sprite = on ? onSprite : offSprite;
        image.color = on ? onColor : offColor;
    }
}
