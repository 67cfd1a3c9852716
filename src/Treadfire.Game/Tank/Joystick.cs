using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Tank;

/// An on-screen thumb stick of the battle HUD: the drive stick and the aim stick. It follows one finger
/// at a time, keeps the knob within <see cref="radius"/> canvas units of its centre, reports the
/// deflection as <see cref="offset"/> (length 0..1) and glides the knob home after release.
/// The player's tank reads it every frame; the HUD template builds it (see Content.JoystickWidget).
public sealed class Joystick : Behaviour
{
    // Tuning, set by the HUD template.
    public Vector2 autoReturnSpeed = new(4f, 4f);
    public float radius = 40f;

    // Run-time state, read by the tank.
    public bool isMoving;
    public bool isReturned = true;
    public int pointerID = -1;

    // The knob's offset from the centre in canvas units, x right and y up.
    private Vector2 knob;

    /// Deflection of the knob, x right and y up, length 0..1 and linear in the distance from the centre.
    public Vector2 offset
    {
        get
        {
            var length = knob.Length();
            if (length >= radius) return length > 0f ? knob / length : Vector2.Zero;
            return radius > 0f ? knob / radius : Vector2.Zero;
        }
    }

    /// The knob's offset from the centre in canvas units (x right, y up).
    public Vector2 knobPosition => knob;

    /// A finger (or a device acting as one) pressed the stick at <paramref name="point"/>, given in canvas
    /// units from the stick's centre (x right, y up). A held stick ignores every other finger.
    public void Press(int pointerId, Vector2 point)
    {
        if (isMoving) return;
        pointerID = pointerId;
        isMoving = true;
        isReturned = false;
        MoveKnob(point);
    }

    public void Drag(int pointerId, Vector2 point)
    {
        if (pointerId != pointerID || !isMoving) return;
        MoveKnob(point);
    }

    /// Only the finger that holds the stick frees it; the knob then glides home.
    public void Release(int pointerId)
    {
        if (pointerId != pointerID) return;
        isMoving = false;
    }

    protected override void Update()
    {
        if (knob.Length() < 0.05f) isReturned = true;
        if (isMoving || isReturned) return;
        // Each frame takes away the same share of what is left, so the knob eases home.
        var dt = Time.DeltaTime;
        knob = new Vector2(knob.X - knob.X * autoReturnSpeed.X * dt, knob.Y - knob.Y * autoReturnSpeed.Y * dt);
    }

    /// The knob jumps under the finger and is held on the rim when the finger goes beyond it.
    private void MoveKnob(Vector2 point)
    {
        knob = point;
        if (knob.Length() > radius) knob = Vector2.Normalize(knob) * radius;
    }
}
