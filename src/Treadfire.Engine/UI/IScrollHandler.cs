namespace Treadfire.Engine.UI;

/// Implemented by a component on a UI element: the mouse wheel turned while the pointer was over the element. The event system looks for a handler on the
/// element under the pointer first, then on its parents, and calls every live one on the first
/// entity that has any.
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
