using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Frontend;

/// Recolours a menu button's caption while the pointer presses or hovers it, and while the keyboard
/// focus rests on it (<see cref="SetFocused"/>, called by <see cref="MenuScreens"/>).
public sealed class ChangeButtonTextColor : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    // Set by the menu scene.
    public Color normalTextColor = Color.White;
    public Color highlightTextColor = Color.FromHex("#FFC83D");

    /// The first text label on the entity or its children.
    public Text? buttonText;

    private bool pointerHighlight;
    private bool focused;

    protected override void Awake() => buttonText ??= GetComponentInChildren<Text>(includeInactive: true);

    public void OnPointerDown(PointerEventData eventData) => SetPointer(true);

    public void OnPointerUp(PointerEventData eventData) => SetPointer(false);

    public void OnPointerEnter(PointerEventData eventData) => SetPointer(true);

    public void OnPointerExit(PointerEventData eventData) => SetPointer(false);

    /// Keeps the caption highlighted while the keyboard focus is on this button.
    public void SetFocused(bool value)
    {
        focused = value;
        Apply();
    }

    private void SetPointer(bool value)
    {
        // A locked button does not light up under the pointer.
        if (value && GetComponent<Selectable>() is { } selectable && !selectable.IsInteractable()) return;
        pointerHighlight = value;
        Apply();
    }

    private void Apply()
    {
        buttonText ??= GetComponentInChildren<Text>(includeInactive: true);
        if (buttonText is not null) buttonText.color = pointerHighlight || focused ? highlightTextColor : normalTextColor;
    }

    protected override void OnDisable()
    {
        // A screen faded out under the pointer must not come back with a lit caption.
        pointerHighlight = false;
        focused = false;
        Apply();
    }
}
