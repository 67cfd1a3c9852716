using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.UI;

/// The runtime's user-interface service: keeps the live canvases, hit-tests them under a screen point
/// and turns this frame's touches into pointer events for the elements. The frame loop calls
/// <see cref="ProcessPointerEvents"/> right after polling input, so handlers run before any Update;
/// game code asks <see cref="RaycastAll"/> or <see cref="IsPointerOverUI"/> to tell taps on the HUD
/// from taps on the battlefield.
///
/// Each pointer id (finger id; the mouse is pointer 0, touch 0 while its left button is held) goes:
///  - down: enter for the elements now under it, then pointer-down to the first element up the parent
///    chain of the hit that handles it (that element is the "pressed" one; without a down handler the
///    first click handler is pressed instead);
///  - move: enter/exit as the topmost element changes; once the pointer moved <see cref="DragThreshold"/>
///    pixels from where it went down, begin-drag and then drag each frame to the first drag handler up
///    the chain of the pressed hit. If that is not the pressed element (a row in a scroll list), the
///    pressed element gets its up at once and no click follows;
///  - up: pointer-up to the pressed element, click to it when the pointer is still over it, end-drag
///    to the dragged element; a finger then leaves (exit), the mouse keeps hovering.
/// Enter and exit travel the hierarchy: moving from a button onto its caption exits nothing.
/// Inactive entities, components that are not live, panels that do not take input and graphics that are
/// not raycast targets are never hit.
public sealed class EventSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly UiLayout _layout = new();
    private readonly List<UiHit> _hits = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private int _registrations;
    private bool _mouseSeen;
    private Camera? _frameCamera;

    internal EventSystem(Runtime runtime) => _runtime = runtime;

    /// Font metrics for text layout; the desktop backend installs the real font's.
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// Pixels a pressed pointer must move before it counts as a drag.
    public float DragThreshold { get; set; } = 6f;

    /// The element last pressed (buttons show their selected look while it is them).
    public Entity? SelectedEntity { get; set; }

    /// A screen shown over everything else that owns the back key while it is up (the settings over
    /// a pause page, say): pages under it leave Escape alone. Set by the screen when it opens.
    public Entity? ModalScreen { get; set; }

    /// Whether <see cref="ModalScreen"/> is up (alive and active).
    public bool HasModalScreen => ModalScreen is { IsAlive: true, ActiveInHierarchy: true };

    /// Live canvases in the order they went live.
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// Lays out every canvas for a render target of the given size: the renderer's view of the frame.
    /// The returned layout is reused by the next call.
    public UiLayout Layout(Vector2 targetSize)
    {
        _layout.Build(_canvases, targetSize, _runtime.Rendering.MainCamera);
        return _layout;
    }

    private Vector2 ScreenSize => new(Math.Max(1, _runtime.Screen.Width), Math.Max(1, _runtime.Screen.Height));

    /// Every element under the window point, topmost first: higher canvases first, and within a canvas
    /// later siblings and children before what they are drawn over. <paramref name="results"/> is
    /// cleared first.
    public void RaycastAll(Vector2 screenPoint, List<UiHit> results)
    {
        results.Clear();
        var layout = Layout(ScreenSize);
        CollectHits(layout, screenPoint, results, firstOnly: false);
    }

    /// Whether an element that acts on a pointer (a press, a click or a drag handler on the hit element
    /// or up its parent chain: buttons, toggles, sticks, scroll lists) lies under this window point.
    /// Labels and panel backgrounds that only catch the ray do not count.
    public bool IsPointerOverControl(Vector2 screenPoint)
    {
        var layout = Layout(ScreenSize);
        _hits.Clear();
        CollectHits(layout, screenPoint, _hits, firstOnly: false);
        var over = false;
        for (int i = 0; i < _hits.Count && !over; i++)
        {
            var e = _hits[i].Entity;
            over = e.GetComponentInParent<IPointerDownHandler>() is not null
                || e.GetComponentInParent<IPointerClickHandler>() is not null
                || e.GetComponentInParent<IDragHandler>() is not null;
        }
        _hits.Clear();
        return over;
    }

    /// Whether any element would take a pointer at this window point.
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        var layout = Layout(ScreenSize);
        _hits.Clear();
        CollectHits(layout, screenPoint, _hits, firstOnly: true);
        var over = _hits.Count > 0;
        _hits.Clear();
        return over;
    }

    /// Whether the pointer with this id was over an element when this frame's events were handled.
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out var d) && d.PointerEnter is { IsAlive: true };

    /// The current data of a pointer id, if it has been seen.
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    private static void CollectHits(UiLayout layout, Vector2 p, List<UiHit> results, bool firstOnly)
    {
        var nodes = layout.Nodes;
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.TakesInput || !n.ScreenRect.Contains(p)) continue;
            if (n.Clipped && !n.Clip.Contains(p)) continue;
            var g = RaycastGraphic(n.Entity);
            if (g is null) continue;
            results.Add(new UiHit(n.Entity, g, n.Canvas));
            if (firstOnly) return;
        }
    }

    private static Graphic? RaycastGraphic(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { raycastTarget: true, IsLive: true } g) return g;
        return null;
    }

    private Entity? TopmostAt(UiLayout layout, Vector2 p)
    {
        _hits.Clear();
        CollectHits(layout, p, _hits, firstOnly: true);
        var e = _hits.Count > 0 ? _hits[0].Entity : null;
        _hits.Clear();
        return e;
    }

    /// Handles this frame's touches and the hovering mouse. Called by the frame loop after input polling.
    internal void ProcessPointerEvents(Scene scene)
    {
        _ = scene;
        var input = _runtime.Input;
        _frameCamera = _runtime.Rendering.MainCamera;
        if (_frameCamera is not null)
            for (int i = 0; i < _canvases.Count; i++) _canvases[i].FaceTowards(_frameCamera);
        if (_canvases.Count == 0 && _pointers.Count == 0) return;

        var layout = Layout(ScreenSize);
        var touches = input.Touches;
        if (touches.Count > 0 || input.PointerDelta != Vector2.Zero) _mouseSeen = true;
        var touch0 = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId == 0) touch0 = true;
            ProcessTouch(layout, t);
        }
        if (!touch0 && _mouseSeen)
        {
            var d = Pointer(0);
            d.Delta = input.PointerPosition - d.Position;
            d.Position = input.PointerPosition;
            d.PressEventCamera = _frameCamera;
            UpdateHover(d, TopmostAt(layout, d.Position));
        }
        var wheel = input.ScrollDelta;
        if (wheel != 0f && _pointers.TryGetValue(0, out var mouse) && mouse.PointerEnter is { IsAlive: true } over)
        {
            mouse.ScrollDelta = wheel;
            var target = FindHandler(over, EventKind.Scroll);
            if (target is not null) Deliver(target, EventKind.Scroll, mouse);
            mouse.ScrollDelta = 0f;
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var d))
        {
            d = new PointerEventData(id);
            _pointers[id] = d;
        }
        return d;
    }

    private void ProcessTouch(UiLayout layout, Touch t)
    {
        var d = Pointer(t.FingerId);
        d.Delta = t.Phase == TouchPhase.Began ? Vector2.Zero : t.Position - d.Position;
        d.Position = t.Position;
        d.PressEventCamera = _frameCamera;
        var over = TopmostAt(layout, t.Position);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                UpdateHover(d, over);
                if (d.IsPressed) Release(d, over);
                Press(d, over);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                UpdateHover(d, over);
                if (d.IsPressed) Drag(d);
                break;
            default:
                if (d.IsPressed) Release(d, over);
                // A finger leaves the screen; the mouse stays where it is and keeps hovering.
                UpdateHover(d, t.FingerId == 0 ? over : null);
                break;
        }
    }

    private void Press(PointerEventData d, Entity? over)
    {
        d.IsPressed = true;
        d.PressPosition = d.Position;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        if (over is null)
        {
            SelectedEntity = null;
            return;
        }
        var down = FindHandler(over, EventKind.Down);
        var press = down ?? FindHandler(over, EventKind.Click);
        SelectedEntity = press;
        d.PointerPress = press;
        d.PointerDrag = FindHandler(over, EventKind.Drag);
        if (down is not null) Deliver(down, EventKind.Down, d);
    }

    private void Drag(PointerEventData d)
    {
        var target = d.PointerDrag;
        if (target is null || !target.IsAlive) return;
        if (!d.Dragging)
        {
            if (Vector2.Distance(d.Position, d.PressPosition) < DragThreshold) return;
            d.Dragging = true;
            Deliver(target, EventKind.BeginDrag, d);
            if (d.PointerPress is { } press && press != target)
            {
                // The drag belongs to something else (the list under a row): the row is let go.
                Deliver(press, EventKind.Up, d);
                d.PointerPress = null;
                d.EligibleForClick = false;
            }
        }
        if (d.Delta != Vector2.Zero) Deliver(target, EventKind.Drag, d);
    }

    private void Release(PointerEventData d, Entity? over)
    {
        var press = d.PointerPress;
        if (press is not null)
        {
            Deliver(press, EventKind.Up, d);
            if (d.EligibleForClick && over is not null && FindHandler(over, EventKind.Click) == press)
                Deliver(press, EventKind.Click, d);
        }
        if (d.Dragging && d.PointerDrag is { } drag) Deliver(drag, EventKind.EndDrag, d);
        d.IsPressed = false;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.PointerDrag = null;
    }

    private static void UpdateHover(PointerEventData d, Entity? over)
    {
        var old = d.PointerEnter;
        if (old == over) return;
        if (old is not null && !old.IsAlive) old = null;
        var common = CommonAncestor(old, over);
        d.PointerEnter = over;
        for (var t = old?.Transform; t is not null && t.Entity != common; t = t.Parent)
            Deliver(t.Entity, EventKind.Exit, d);
        for (var t = over?.Transform; t is not null && t.Entity != common; t = t.Parent)
            Deliver(t.Entity, EventKind.Enter, d);
    }

    private static Entity? CommonAncestor(Entity? a, Entity? b)
    {
        if (a is null || b is null) return null;
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
            if (b.Transform.IsChildOf(ta)) return ta.Entity;
        return null;
    }

    private enum EventKind { Down, Up, Click, Drag, BeginDrag, EndDrag, Enter, Exit, Scroll }

    /// The first entity from <paramref name="start"/> up its parents with a live handler of the kind.
    private static Entity? FindHandler(Entity start, EventKind kind)
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (HasHandler(t.Entity, kind)) return t.Entity;
        return null;
    }

    private static bool HasHandler(Entity e, EventKind kind)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsLive && Handles(c, kind)) return true;
        }
        return false;
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.Click => c is IPointerClickHandler,
        EventKind.Drag => c is IDragHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.EndDrag => c is IEndDragHandler,
        EventKind.Enter => c is IPointerEnterHandler,
        EventKind.Exit => c is IPointerExitHandler,
        _ => c is IScrollHandler,
    };

    /// Calls every live handler of the kind on the entity (a handler may add or remove components).
    private static void Deliver(Entity e, EventKind kind, PointerEventData d)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            switch (kind)
            {
                case EventKind.Down: if (c is IPointerDownHandler down) down.OnPointerDown(d); break;
                case EventKind.Up: if (c is IPointerUpHandler up) up.OnPointerUp(d); break;
                case EventKind.Click: if (c is IPointerClickHandler click) click.OnPointerClick(d); break;
                case EventKind.Drag: if (c is IDragHandler drag) drag.OnDrag(d); break;
                case EventKind.BeginDrag: if (c is IBeginDragHandler begin) begin.OnBeginDrag(d); break;
                case EventKind.EndDrag: if (c is IEndDragHandler end) end.OnEndDrag(d); break;
                case EventKind.Enter: if (c is IPointerEnterHandler enter) enter.OnPointerEnter(d); break;
                case EventKind.Exit: if (c is IPointerExitHandler exit) exit.OnPointerExit(d); break;
                default: if (c is IScrollHandler scroll) scroll.OnScroll(d); break;
            }
        }
    }
}
