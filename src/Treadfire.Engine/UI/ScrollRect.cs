using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// A vertically scrolling list: <see cref="content"/> (anchored to the top of the viewport, pivot at
/// its top edge, as <see cref="UiFactory.CreateScrollList"/> sets it up) slides inside
/// <see cref="viewport"/>, which should carry a <see cref="RectMask"/> so the rows outside are clipped.
/// Dragging anywhere on the list or turning the wheel over it scrolls; a flick keeps gliding and slows
/// down. A press that turns into a drag no longer clicks the row it started on.
/// <see cref="verticalNormalizedPosition"/> is 1 at the top and 0 at the bottom, like the scroll bar.
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _velocity;
    private bool _dragging;
    private Action<float>? _onBar;

    public RectTransform? content;
    public RectTransform? viewport;
    public Scrollbar? verticalScrollbar;

    /// Canvas units moved per notch of the mouse wheel.
    public float scrollSensitivity = 60f;

    public bool inertia = true;

    /// Share of the glide speed kept after one second.
    public float decelerationRate = 0.135f;

    /// How far the list can scroll, in canvas units (0 when everything fits).
    public float ScrollRange
    {
        get
        {
            if (content is null) return 0f;
            var vp = ViewportHeight;
            var ch = ContentHeight;
            return MathF.Max(0f, ch - vp);
        }
    }

    /// Distance scrolled from the top, canvas units.
    public float ScrollOffset
    {
        get => content is null ? 0f : -content.AnchoredPosition.Y;
        set
        {
            if (content is null) return;
            var clamped = Math.Clamp(value, 0f, ScrollRange);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, -clamped);
            SyncBar();
        }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange;
            return range <= 0f ? 1f : 1f - Math.Clamp(ScrollOffset / range, 0f, 1f);
        }
        set => ScrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange;
    }

    private RectTransform? View => viewport ?? Entity.GetComponent<RectTransform>();

    private float ViewportHeight => LocalHeight(View);
    private float ContentHeight => LocalHeight(content);

    private float LocalHeight(RectTransform? rt)
    {
        if (rt is null) return 0f;
        return rt.TryGetFrame(new Vector2(Runtime.Screen.Width, Runtime.Screen.Height), out var f) ? f.Local.Height : rt.SizeDelta.Y;
    }

    protected override void Start()
    {
        if (verticalScrollbar is not null)
        {
            _onBar = OnScrollbarChanged;
            verticalScrollbar.onValueChanged.AddListener(_onBar);
        }
        SyncBar();
    }

    protected override void OnDestroy()
    {
        if (verticalScrollbar is not null && _onBar is not null) verticalScrollbar.onValueChanged.RemoveListener(_onBar);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null) return;
        var scale = View?.GetScreenScale().Y ?? 1f;
        if (scale <= 0f) scale = 1f;
        var dy = eventData.Delta.Y / scale;
        ScrollOffset -= dy;
        var dt = Runtime.Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity = MathUtil.Lerp(_velocity, -dy / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        _velocity = 0f;
        ScrollOffset -= eventData.ScrollDelta * scrollSensitivity;
    }

    protected internal override void LateUpdate()
    {
        var dt = Runtime.Time.UnscaledDeltaTime;
        if (!_dragging && inertia && MathF.Abs(_velocity) > 1f && dt > 0f)
        {
            var before = ScrollOffset;
            ScrollOffset += _velocity * dt;
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (ScrollOffset == before) _velocity = 0f;
        }
        else if (!_dragging)
        {
            _velocity = 0f;
            // Content may have grown or shrunk: keep the offset in range.
            var off = ScrollOffset;
            var clamped = Math.Clamp(off, 0f, ScrollRange);
            if (clamped != off) ScrollOffset = clamped;
        }
        SyncBar();
    }

    private void OnScrollbarChanged(float v)
    {
        _velocity = 0f;
        verticalNormalizedPosition = v;
    }

    private void SyncBar()
    {
        if (verticalScrollbar is null) return;
        var ch = ContentHeight;
        verticalScrollbar.size = ch <= 0f ? 1f : Math.Clamp(ViewportHeight / ch, 0.08f, 1f);
        verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
    }
}
