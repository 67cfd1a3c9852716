namespace Treadfire.Engine.UI;

/// A pressable element: runs <see cref="onClick"/> when the pointer goes down and comes back up over
/// it without dragging away, while it is interactable. Its look follows the selectable states.
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
