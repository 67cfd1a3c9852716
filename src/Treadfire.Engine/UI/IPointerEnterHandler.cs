namespace Treadfire.Engine.UI;

/// Implemented by a component on a UI element: the pointer moved over the element or one of its children. The event system looks for a handler on the
/// element under the pointer first, then on its parents, and calls every live one on the first
/// entity that has any.
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
