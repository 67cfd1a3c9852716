using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// A page that fades: the <see cref="Panel"/> on this entity fades in and out. The fades run on real
/// time, so they finish while the game is frozen (time scale 0, as behind a pause or result page); the
/// page takes input only once its fade-in has ended (<see cref="ShowActions"/>), so a button pressed
/// while the page is still appearing does nothing. Screens that navigate between each other derive
/// from it; a page that only fades carries it as it is.
public class PanelFader : Behaviour
{
    // Tuning: the length of one fade, in and out.
    public float fadeSpeed = 0.2f;

    /// The panel on the page's own entity.
    protected Panel? panel;

    // The fade delegates are made once per page, not once per fade.
    private Func<float>? getAlpha;
    private Action<float>? setAlpha;
    private Action? fadedIn;

    protected override void Start() => TakePanel();

    /// True from <see cref="Show"/> until <see cref="Hide"/>: the page is up or on its way up.
    public bool IsShowing { get; private set; }

    /// Fades the page in from wherever its alpha is now; it takes input when the fade ends.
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

    /// Stops the page taking input at once and fades it out; the entity stays active at alpha 0.
    public virtual void Hide()
    {
        IsShowing = false;
        if (!TakePanel()) return;
        StopFade();
        panel!.takesInput = false;
        Runtime.Tweens.Fade(getAlpha!, setAlpha!, 0f, fadeSpeed)
            .SetUpdate(unscaled: true)
            .SetTarget(this);
    }

    /// Runs when a fade-in has finished: from now on the page takes input.
    protected virtual void ShowActions()
    {
        if (panel is not null) panel.takesInput = true;
    }

    // A page switched off mid-fade stops fading: a page that is hidden by deactivating it must not
    // come back at full alpha, taking input, while off.
    protected override void OnDisable() => StopFade();

    protected override void OnDestroy() => StopFade();

    private void StopFade() => Runtime.Tweens.Kill(this);

    /// Takes the panel of this entity. Pages that are first shown right after their entity is
    /// switched on are asked before their first frame, so the panel is also taken on first use.
    private bool TakePanel()
    {
        if (panel is null)
        {
            panel = GetComponent<Panel>();
            if (panel is null) return false;
        }
        if (getAlpha is null)
        {
            var page = panel;
            getAlpha = () => page.alpha;
            setAlpha = a => page.alpha = a;
            fadedIn = ShowActions;
        }
        return true;
    }
}
