using System.Numerics;
using Treadfire.Engine.Input;
using Treadfire.Engine.Storage;

namespace Treadfire.Game.Tank;

/// The desktop's extra controls on top of the on-screen sticks: WASD or the arrow keys, and a gamepad's
/// left stick, hold the drive stick exactly as a finger would; a gamepad's right stick holds the aim
/// stick. The player's tank feeds it once per frame, before it reads the sticks, so keys and fingers
/// share one path and one set of rules (a stick held by a finger ignores the keys, and the other way round).
public sealed class DesktopControls
{
    /// Pointer ids of the devices that act as fingers; real fingers and the mouse use 0 and up.
    public const int KeyboardPointerId = -2;
    public const int GamepadPointerId = -3;

    private bool keysHoldDrive;
    private bool padHoldsDrive;
    private bool padHoldsAim;

    /// The drive direction of the keys (the player's drive bindings, and the arrow keys always), x right
    /// and y up, normalised so that a diagonal is no faster.
    public static Vector2 KeyDirection(InputState input, Settings settings)
    {
        var right = settings.GetBinding(BindingAction.DriveRight).IsHeld(input) || input.GetKey(Key.Right);
        var left = settings.GetBinding(BindingAction.DriveLeft).IsHeld(input) || input.GetKey(Key.Left);
        var up = settings.GetBinding(BindingAction.DriveUp).IsHeld(input) || input.GetKey(Key.Up);
        var down = settings.GetBinding(BindingAction.DriveDown).IsHeld(input) || input.GetKey(Key.Down);
        var x = (right ? 1f : 0f) - (left ? 1f : 0f);
        var y = (up ? 1f : 0f) - (down ? 1f : 0f);
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// A gamepad stick as the game reads it (y up). The input state has already put it through the one
    /// rescaled dead zone, so a stick at rest reads exactly zero; no second zone is stacked here.
    public static Vector2 PadStick(Vector2 stick) => stick;

    /// Presses, drags or releases the sticks for this frame's keys and gamepad. The aim stick is only
    /// fed in two-stick mode; pass null otherwise.
    public void Feed(InputState input, Settings settings, Joystick? drive, Joystick? aim)
    {
        if (drive is not null)
        {
            keysHoldDrive = Hold(drive, KeyboardPointerId, KeyDirection(input, settings), keysHoldDrive);
            padHoldsDrive = Hold(drive, GamepadPointerId, PadStick(input.LeftStick), padHoldsDrive);
        }
        if (aim is not null) padHoldsAim = Hold(aim, GamepadPointerId, PadStick(input.RightStick), padHoldsAim);
    }

    /// One device on one stick: deflection zero lets go, anything else presses or drags the knob to
    /// that share of the radius. Returns whether the device now holds the stick.
    private static bool Hold(Joystick stick, int pointerId, Vector2 deflection, bool holding)
    {
        if (deflection == Vector2.Zero)
        {
            if (holding) stick.Release(pointerId);
            return false;
        }
        var point = deflection * stick.radius;
        if (holding && stick.isMoving && stick.pointerID == pointerId)
        {
            stick.Drag(pointerId, point);
            return true;
        }
        stick.Press(pointerId, point);
        return stick.isMoving && stick.pointerID == pointerId;
    }
}
