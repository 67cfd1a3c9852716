using System.Numerics;

namespace Treadfire.Engine.UI;

/// A vertical scroll bar: a handle sliding in the bar's own rectangle (the track). <see cref="value"/>
/// is 1 with the handle at the top and 0 at the bottom; <see cref="size"/> is the handle's share of the
/// track. Dragging the handle moves it with the finger; pressing the track jumps the handle there.
/// A scroll list drives it and listens to it.
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float _value = 1f;
    private float _size = 0.2f;
    private float _grabOffset;

    /// The handle; its parent's rectangle is the track it slides in.
    public RectTransform? handleRect;

    public readonly UiEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            UpdateHandle();
            onValueChanged.Invoke(v);
        }
    }

    public float size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateHandle();
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        _value = Math.Clamp(v, 0f, 1f);
        UpdateHandle();
    }

    /// Top and bottom of the handle as fractions of the track height, measured from the top (y down).
    public static void HandleSpan(float value, float size, out float top, out float bottom)
    {
        top = (1f - value) * (1f - size);
        bottom = top + size;
    }

    /// The value that puts the handle's centre at <paramref name="yFromTop"/> in a track
    /// <paramref name="trackHeight"/> tall.
    public static float ValueAt(float yFromTop, float trackHeight, float size)
    {
        var travel = trackHeight * (1f - size);
        if (travel <= 0f) return 1f;
        var top = yFromTop - size * trackHeight * 0.5f;
        return 1f - Math.Clamp(top / travel, 0f, 1f);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateHandle();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || !TryTrackPoint(eventData.Position, out var y, out var h)) return;
        HandleSpan(_value, _size, out var top, out var bottom);
        if (y >= top * h && y <= bottom * h)
        {
            _grabOffset = y - (top + bottom) * 0.5f * h;
        }
        else
        {
            _grabOffset = 0f;
            value = ValueAt(y, h, _size);
        }
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !TryTrackPoint(eventData.Position, out var y, out var h)) return;
        value = ValueAt(y - _grabOffset, h, _size);
    }

    /// The pointer's distance from the top of the track and the track height, in canvas units.
    private bool TryTrackPoint(Vector2 screen, out float yFromTop, out float height)
    {
        yFromTop = height = 0f;
        var track = handleRect?.ParentRect ?? Entity.GetComponent<RectTransform>();
        if (track is null || !track.TryGetFrame(new Vector2(Runtime.Screen.Width, Runtime.Screen.Height), out var frame)) return false;
        var local = frame.FromScreen(screen);
        yFromTop = local.Y - frame.Local.Y;
        height = frame.Local.Height;
        return height > 0f;
    }

    private void UpdateHandle()
    {
        if (handleRect is null) return;
        HandleSpan(_value, _size, out var top, out var bottom);
        handleRect.AnchorMin = new Vector2(handleRect.AnchorMin.X, top);
        handleRect.AnchorMax = new Vector2(handleRect.AnchorMax.X, bottom);
        handleRect.SizeDelta = new Vector2(handleRect.SizeDelta.X, 0f);
        handleRect.AnchoredPosition = new Vector2(handleRect.AnchoredPosition.X, 0f);
    }
}
