using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// One element of a laid-out frame, in draw order: where it is on screen and what it inherits from
/// above (opacity, whether it can be hit, whether it reacts, its clip rectangle). Made by
/// <see cref="UiLayout"/> for the hit test and for renderers.
public readonly struct UiNode
{
    public Entity Entity { get; init; }
    public RectTransform Rect { get; init; }
    public Canvas Canvas { get; init; }

    /// Rectangle in pixels of the render target.
    public UiRect ScreenRect { get; init; }

    /// Pixels per canvas unit on each axis (font sizes and corner radii scale by Y).
    public Vector2 Scale { get; init; }

    /// Product of the panel alphas above and at this element.
    public float Alpha { get; init; }

    public bool TakesInput { get; init; }
    public bool Interactable { get; init; }

    /// Whether a mask above clips it, and to what (pixels).
    public bool Clipped { get; init; }
    public UiRect Clip { get; init; }
}
