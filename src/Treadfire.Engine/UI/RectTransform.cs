using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// The layout rectangle of a UI element, carried by every entity under a <see cref="Canvas"/>.
///
/// Coordinates are canvas units (reference pixels of the 1280x720 layout) with the origin at the
/// top-left of the parent's rectangle and y growing DOWN, like the screen. So an anchor of (0, 0) is
/// the parent's top-left corner, (1, 1) its bottom-right, and a positive y in
/// <see cref="AnchoredPosition"/> moves the element down.
///
/// Layout, per axis: the anchors mark two points in the parent rectangle (AnchorMin, AnchorMax as
/// fractions of its size); the element's size is the distance between them plus <see cref="SizeDelta"/>;
/// its pivot (a fraction of its own size) sits at the anchor point chosen by the pivot plus
/// <see cref="AnchoredPosition"/>. Equal anchors give a fixed-size element, anchors (0,0)-(1,1) with a
/// zero size delta fill the parent. The entity's local scale (x, y) scales the element and everything
/// under it about its pivot (button press effects, pulses).
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// Both anchors at one point of the parent (a fixed-size element).
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// Anchor, pivot, position and size in one go, the usual way to place a fixed-size element.
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// Fills the parent, keeping the given margins (canvas units) from its edges.
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// The rect transform of the parent entity, if it is a UI element.
    public RectTransform? ParentRect => Transform.Parent?.Entity.GetComponent<RectTransform>();

    /// The element's rectangle in window pixels for the current window size (empty when the element
    /// is not under a canvas, or its world canvas is behind the camera).
    public UiRect GetScreenRect() =>
        TryGetFrame(CurrentScreenSize, out var frame) ? frame.ScreenRect : default;

    /// Whether a window pixel lies inside the element's rectangle.
    public bool Contains(Vector2 screenPoint) =>
        TryGetFrame(CurrentScreenSize, out var frame) && frame.ScreenRect.Contains(screenPoint);

    /// Window pixels per canvas unit on each axis where this element is drawn.
    public Vector2 GetScreenScale() =>
        TryGetFrame(CurrentScreenSize, out var frame) ? frame.Scale : Vector2.One;

    /// The window point as an offset from this element's pivot, in its own canvas units (y down).
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localFromPivot)
    {
        localFromPivot = default;
        if (!TryGetFrame(CurrentScreenSize, out var frame)) return false;
        var local = frame.FromScreen(screenPoint);
        localFromPivot = local - (frame.Local.Min + frame.Local.Size * Pivot);
        return true;
    }

    /// Moves the element so that its pivot lies under the window point (a joystick knob jumping under
    /// the finger). Returns false when it has no parent layout to move in.
    public bool SetScreenPosition(Vector2 screenPoint)
    {
        var parent = ParentRect;
        if (parent is null || !parent.TryGetFrame(CurrentScreenSize, out var pf)) return false;
        var target = pf.FromScreen(screenPoint);
        ComputeLocal(pf.Local, out var pivotPos);
        AnchoredPosition += target - pivotPos;
        return true;
    }

    private Vector2 CurrentScreenSize => new(Runtime.Screen.Width, Runtime.Screen.Height);

    /// Lays this element out in the parent's local rectangle; <paramref name="pivotPos"/> is where the
    /// pivot lands in the parent's units.
    internal UiRect ComputeLocal(UiRect parent, out Vector2 pivotPos)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// The frame of a child in its parent's frame, honouring the child's local scale about its pivot.
    internal LayoutFrame ComputeChildFrame(in LayoutFrame parent)
    {
        var local = ComputeLocal(parent.Local, out var pivotPos);
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        if (s == Vector2.One) return new LayoutFrame(local, parent.Scale, parent.Offset, parent.Canvas);
        // q -> pivot + (q - pivot) * s in the parent's units, then the parent's map.
        var scale = parent.Scale * s;
        var offset = parent.Scale * (pivotPos * (Vector2.One - s)) + parent.Offset;
        return new LayoutFrame(local, scale, offset, parent.Canvas);
    }

    /// Walks up to the root canvas and back down. Used for one-off questions; the event system and
    /// the renderer lay out whole trees top-down instead.
    internal bool TryGetFrame(Vector2 targetSize, out LayoutFrame frame)
    {
        var canvas = Entity.GetComponent<Canvas>();
        if (canvas is { IsLive: true } && canvas.IsRootCanvas) return canvas.TryGetRootFrame(targetSize, out frame);
        var parent = ParentRect;
        if (parent is null || !parent.TryGetFrame(targetSize, out var pf))
        {
            frame = default;
            return false;
        }
        frame = ComputeChildFrame(pf);
        return true;
    }
}
