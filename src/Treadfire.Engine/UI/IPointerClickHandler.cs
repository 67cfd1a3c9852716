namespace Treadfire.Engine.UI;

/// Implemented by a component on a UI element: released over the same element that got the down, without a drag in between. The event system looks for a handler on the
/// element under the pointer first, then on its parents, and calls every live one on the first
/// entity that has any.
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
