namespace Treadfire.Engine.UI;

/// Implemented by a component on a UI element: the pointer that went down on the element moved past the drag threshold. The event system looks for a handler on the
/// element under the pointer first, then on its parents, and calls every live one on the first
/// entity that has any.
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
