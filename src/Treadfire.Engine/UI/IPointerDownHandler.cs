namespace Treadfire.Engine.UI;

/// Implemented by a component on a UI element: the pointer went down over the element (or a child without its own handler). The event system looks for a handler on the
/// element under the pointer first, then on its parents, and calls every live one on the first
/// entity that has any.
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
