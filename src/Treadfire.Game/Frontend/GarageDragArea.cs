using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Frontend;

/// The invisible area over the garage's turntable: dragging on it turns the tank shown.
public sealed class GarageDragArea : Behaviour, IDragHandler
{
    // Set by the menu scene.
    public TanksMenu? garage;

    public void OnDrag(PointerEventData eventData) => garage?.OnTankDrag(eventData);
}
