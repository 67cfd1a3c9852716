using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// Clips the drawing and hit testing of everything below its element to the element's rectangle:
/// the viewport of a scroll list.
public sealed class RectMask : Component
{
}
