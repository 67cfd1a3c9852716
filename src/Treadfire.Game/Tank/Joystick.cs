using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Tank;

/// An on-screen thumb stick of the battle HUD: the drive stick and the aim stick. It follows one finger
/// at a time, keeps the knob within <see cref="radius"/> canvas units of its centre, reports the
/// deflection as <see cref="offset"/> (length 0..1) and glides the knob home after release.
/// The event system hands it the pointer events of its own rectangle; the player's tank reads it every
/// frame, and the desktop controls press it with the keys or a gamepad as a finger would.
/// The HUD template builds it through Content.JoystickWidget.
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // References and tuning, set by the HUD template.
    public RectTransform thumb = null!;
    public Image? glowImage;
    public Vector2 autoReturnSpeed = new(4f, 4f);
    public float radius = 40f;

    // Run-time state, read by the tank.
    public bool isMoving;
    public bool isReturned = true;
    public int pointerID = -1;

    /// Deflection of the knob, x right and y up, length 0..1 and linear in the distance from the centre.
    public Vector2 offset
    {
        get
        {
            var p = knobPosition;
            var length = p.Length();
            if (length >= radius) return length > 0f ? p / length : Vector2.Zero;
            return radius > 0f ? p / radius : Vector2.Zero;
        }
    }

    /// The knob's offset from the centre in canvas units, x right and y UP (the canvas itself counts y
    /// down, so pushing the knob up the screen is a positive y here, and world +Z for the tank).
    public Vector2 knobPosition
    {
        get
        {
            var a = thumb.AnchoredPosition;
            return new Vector2(a.X, -a.Y);
        }
        private set => thumb.AnchoredPosition = new Vector2(value.X, -value.Y);
    }

    protected override void Start()
    {
        // The knob is anchored at the stick's centre, so the stick's pivot must be its centre too.
        var rect = GetComponent<RectTransform>();
        if (rect is not null) rect.Pivot = new Vector2(0.5f, 0.5f);
        if (thumb.Transform.Parent != Transform) thumb.Transform.SetParent(Transform, keepWorld: true);
        if (glowImage is not null) glowImage.Enabled = false;
    }

    protected override void Update()
    {
        var p = knobPosition;
        if (p.Length() < 0.05f) isReturned = true;
        if (isMoving || isReturned) return;
        // Each frame takes away the same share of what is left, so the knob eases home.
        var dt = Time.DeltaTime;
        knobPosition = new Vector2(p.X - p.X * autoReturnSpeed.X * dt, p.Y - p.Y * autoReturnSpeed.Y * dt);
    }

    // ---- pointer events of the stick's rectangle ----

    public void OnPointerDown(PointerEventData eventData)
    {
        // A held stick belongs to its finger: a second one cannot take it over.
        if (isMoving) return;
        Grab(eventData.PointerId);
        GetJoystickOffset(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != pointerID) return;
        GetJoystickOffset(eventData);
    }

    public void OnPointerUp(PointerEventData eventData) => Release(eventData.PointerId);

    /// Puts the knob under the finger, held on the rim when the finger is beyond it.
    public Vector2 GetJoystickOffset(PointerEventData eventData)
    {
        // Off the canvas the knob keeps its place; the clamp below still applies.
        thumb.SetScreenPosition(eventData.Position);
        return Clamp();
    }

    // ---- the same rules for devices that act as a finger (keys, gamepad) ----

    /// Presses the stick with the knob at <paramref name="point"/>, in canvas units from the centre
    /// (x right, y up). Ignored while another finger holds the stick.
    public void Press(int pointerId, Vector2 point)
    {
        if (isMoving) return;
        Grab(pointerId);
        knobPosition = point;
        Clamp();
    }

    public void Drag(int pointerId, Vector2 point)
    {
        if (pointerId != pointerID || !isMoving) return;
        knobPosition = point;
        Clamp();
    }

    /// Only the finger that holds the stick frees it; the knob then glides home. The id is kept.
    public void Release(int pointerId)
    {
        if (pointerId != pointerID) return;
        isMoving = false;
        if (glowImage is not null) glowImage.Enabled = false;
    }

    private void Grab(int pointerId)
    {
        pointerID = pointerId;
        isMoving = true;
        isReturned = false;
        if (glowImage is not null) glowImage.Enabled = true;
    }

    private Vector2 Clamp()
    {
        var p = thumb.AnchoredPosition;
        if (p.Length() > radius)
        {
            p = Vector2.Normalize(p) * radius;
            thumb.AnchoredPosition = p;
        }
        return p;
    }
}
