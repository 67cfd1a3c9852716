using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.UI;

/// An outline around the graphic on the same entity: a ring around an image's shape, a halo around
/// text. The colour's alpha can be pulsed for attention.
public sealed class Outline : Component
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// Thickness of the outline in canvas units (x and y for text; images use x).
    public Vector2 effectDistance = new(2f, 2f);
}
