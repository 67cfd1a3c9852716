using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// What the event system knows about one pointer (a finger, or the mouse as pointer 0), handed to the
/// handlers. One instance per pointer id is kept and reused: read it inside the handler, do not keep it.
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// Finger id of the touch; the mouse is 0.
    public int PointerId { get; }

    /// Window pixels, origin top-left, y down.
    public Vector2 Position { get; internal set; }

    /// Movement since the last frame, in window pixels.
    public Vector2 Delta { get; internal set; }

    /// Where the pointer went down.
    public Vector2 PressPosition { get; internal set; }

    /// The entity that received the down (and will receive the up); null when nothing did or once a
    /// drag took the pointer over.
    public Entity? PointerPress { get; internal set; }

    /// The entity under the pointer, topmost.
    public Entity? PointerEnter { get; internal set; }

    /// The entity receiving drag events for this press.
    public Entity? PointerDrag { get; internal set; }

    /// Whether a drag has begun since the press.
    public bool Dragging { get; internal set; }

    /// Whether the pointer is held down.
    public bool IsPressed { get; internal set; }

    /// Still a click if released now over the pressed element.
    public bool EligibleForClick { get; internal set; }

    /// Mouse wheel movement of this frame (positive away from the user) for scroll handlers.
    public float ScrollDelta { get; internal set; }

    /// The main camera when the event happened (world canvases, screen-to-world conversions).
    public Rendering.Camera? PressEventCamera { get; internal set; }
}
