using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Frontend;

/// A menu screen: the panel on this entity fades in and out. Every screen of the menu scene derives
/// from it, and the battle HUD's result, offer and in-game pages carry one, which settlement and the
/// continue offer fade. The fades run on real time, so they finish while a battle is frozen; a screen
/// takes input only once its fade-in has ended (<see cref="ShowActions"/>), so a button pressed while
/// the screen is still appearing does nothing.
public class BaseMenu : Behaviour
{
    // Tuning: the length of one fade, in and out. The victory page's value is also the battle's wait
    // before it freezes behind a result page.
    public float fadeSpeed = 0.2f;

    /// The panel on the screen's own entity.
    protected Panel? menuCG;

    // The fade delegates are made once per screen, not once per fade.
    private Func<float>? getAlpha;
    private Action<float>? setAlpha;
    private Action? fadedIn;

    protected override void Start() => TakePanel();

    /// True from <see cref="Show"/> until <see cref="Hide"/>: the screen is up or on its way up.
    public bool IsShowing { get; private set; }

    /// Fades the screen in from wherever its alpha is now; it takes input when the fade ends.
    public virtual void Show()
    {
        IsShowing = true;
        if (!TakePanel()) return;
        StopFade();
        Runtime.Tweens.Fade(getAlpha!, setAlpha!, 1f, fadeSpeed)
            .SetUpdate(unscaled: true)
            .SetTarget(this)
            .OnComplete(fadedIn!);
    }

    /// Stops the screen taking input at once and fades it out; the entity stays active at alpha 0.
    public virtual void Hide()
    {
        IsShowing = false;
        if (!TakePanel()) return;
        StopFade();
        menuCG!.takesInput = false;
        Runtime.Tweens.Fade(getAlpha!, setAlpha!, 0f, fadeSpeed)
            .SetUpdate(unscaled: true)
            .SetTarget(this);
    }

    /// A navigation step of the menu: this screen fades out, <paramref name="next"/> fades in, and the
    /// click sounds, in that order.
    protected void Navigate(BaseMenu? next)
    {
        Hide();
        next?.Show();
        MenuSoundManager.Click();
    }

    /// Opens or closes the "not enough money" notification over this screen, which takes no input while
    /// it shows: the locked sound on opening, the click on closing. The garage and both shops call it
    /// from their <c>SetNotificationVisible</c>.
    protected void ToggleNotification(BaseMenu? notification, INotificationOwner owner, bool visible)
    {
        if (menuCG is not null) menuCG.takesInput = !visible;
        var sounds = MenuSoundManager.Instance;
        if (visible)
        {
            if (notification is NotificationMenu n) n.openedBy = owner;
            notification?.Show();
            sounds?.PlaySound(sounds.lockedSound);
        }
        else
        {
            notification?.Hide();
            sounds?.PlaySound(sounds?.clickSound);
        }
    }

    /// Runs when a fade-in has finished: from now on the screen takes input.
    protected virtual void ShowActions()
    {
        if (menuCG is not null) menuCG.takesInput = true;
    }

    // A screen switched off mid-fade stops fading: a page that the battle hides by deactivating it
    // (a victory turned into a defeat) must not come back at full alpha, taking input, while off.
    protected override void OnDisable() => StopFade();

    protected override void OnDestroy() => StopFade();

    private void StopFade() => Runtime.Tweens.Kill(this);

    /// Takes the panel of this entity. Screens that are first shown right after their entity is
    /// switched on are asked before their first frame, so the panel is also taken on first use.
    private bool TakePanel()
    {
        if (menuCG is null)
        {
            menuCG = GetComponent<Panel>();
            if (menuCG is null) return false;
        }
        if (getAlpha is null)
        {
            var panel = menuCG;
            getAlpha = () => panel.alpha;
            setAlpha = a => panel.alpha = a;
            fadedIn = ShowActions;
        }
        return true;
    }
}
