using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// One element under a screen point: its entity, the graphic that was hit and the canvas it is on.
public readonly record struct UiHit(Entity Entity, Graphic Graphic, Canvas Canvas);
