namespace Treadfire.Engine.UI;

/// Implemented by a component on a UI element: the pointer left the element and all its children. The event system looks for a handler on the
/// element under the pointer first, then on its parents, and calls every live one on the first
/// entity that has any.
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
