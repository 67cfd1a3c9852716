/*
 * Checks how sticks, fingers, the mouse and a gamepad become hull heading, turret heading and
 * weapon starts and stops. Scheme 1 aims with a second stick and turns the turret gradually;
 * scheme 0 aims at the ground point under a touch and turns it at once. The tests set the input,
 * step the host so the tank reads it, then compare yaw, fireID and the counters of
 * RecordingWeapon. fireID holds the finger that aims at present, or -1 for none. The order of the
 * steps matters, since touches are told apart by the frame they begin or end in.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Tests.Tank;

public sealed class TankAimingTests
{
    /// <summary>
    /// A push of 0.01 is only 0.00025 of full deflection, yet the stored direction has length 1. So
    /// the size of the push does not weaken the aim, and every frame off centre starts the weapon.
    /// </summary>
    [Fact]
    public void Two_sticks_fire_while_the_aim_stick_is_off_centre_and_stop_on_release()
    {
        var gun = new RecordingWeapon();
        var f = new TankFixture(controls: 1, gun);
        Assert.True(f.Tank.twoJoysticks);
        Assert.True(f.Aim.Entity.ActiveSelf);

        // The smallest deflection aims and fires: there is no dead zone.
        f.Aim.Press(1, new Vector2(0.01f, 0f));
        f.Host.Step(3);
        Assert.Equal(3, gun.Starts);
        Assert.Equal(Vector3.UnitX, f.Tank.cannonDirection);
        var yawWhileAiming = f.CannonYaw;
        // After three frames the turret is on its way to 90 degrees but not there, unlike with
        // touch aiming.
        Assert.True(yawWhileAiming > 0f && yawWhileAiming < 90f, $"turret turns smoothly, got {yawWhileAiming}");

        var stopsBefore = gun.Stops;
        f.Aim.Release(1);
        f.Host.Step();
        Assert.Equal(3, gun.Starts);
        Assert.Equal(stopsBefore + 1, gun.Stops);
        // Released: the turret keeps its last heading.
        f.Host.Step(10);
        Assert.Equal(yawWhileAiming, f.CannonYaw, 3);
    }

    /// <summary>
    /// The finger that came down last owns the aim. Finger 1 turns the turret to +X, at 90 degrees,
    /// finger 2 then to -Z, at 180, and from there moving finger 1 has no effect.
    /// </summary>
    [Fact]
    public void Touch_aims_at_the_ground_at_once_and_a_second_finger_takes_over()
    {
        var gun = new RecordingWeapon();
        var f = new TankFixture(controls: 0, gun);
        Assert.False(f.Tank.twoJoysticks);
        Assert.False(f.Aim.Entity.ActiveSelf);

        f.Input.Fingers[1] = f.ScreenOf(new Vector3(3f, 0f, 0f));
        f.Host.Step();
        Assert.Equal(90f, f.CannonYaw, 1);
        Assert.Equal(1, f.Tank.fireID);
        Assert.Equal(1, gun.Starts);
        f.Host.Step(2);
        Assert.Equal(3, gun.Starts);

        f.Input.Fingers[2] = f.ScreenOf(new Vector3(0f, 0f, -3f));
        f.Host.Step();
        Assert.Equal(180f, f.CannonYaw, 1);
        Assert.Equal(2, f.Tank.fireID);

        // The first finger's moves no longer aim.
        f.Input.Fingers[1] = f.ScreenOf(new Vector3(-3f, 0f, 0f));
        f.Host.Step();
        Assert.Equal(180f, f.CannonYaw, 1);

        // Lifting either finger stops fire, and the other no longer aims afterwards.
        f.Input.Fingers.Remove(1);
        f.Host.Step();
        Assert.Equal(-1, f.Tank.fireID);
        Assert.Equal(1, gun.Stops);
        var starts = gun.Starts;
        // Finger 2 is still down and now asks for 0 degrees, but having lost the aim it neither
        // fires nor turns the turret.
        f.Input.Fingers[2] = f.ScreenOf(new Vector3(0f, 0f, 3f));
        f.Host.Step(2);
        Assert.Equal(starts, gun.Starts);
        Assert.Equal(180f, f.CannonYaw, 1);
    }

    /// <summary>
    /// A touch that begins on a stick drives that stick and never becomes the aiming finger. For
    /// this reason its end must not stop the fire that finger 2 started meanwhile, although lifting
    /// a battlefield finger would.
    /// </summary>
    [Fact]
    public void A_touch_over_a_stick_neither_aims_nor_stops_fire_even_when_it_ends()
    {
        var gun = new RecordingWeapon();
        var f = new TankFixture(controls: 0, gun);
        Assert.True(f.Tank.isGUITouched(f.CentreOf(f.Drive)));
        Assert.False(f.Tank.isGUITouched(new Vector2(640f, 360f)));

        f.Input.Fingers[1] = f.CentreOf(f.Drive) + new Vector2(30f, 0f);
        f.Host.Step();
        Assert.Equal(0, gun.Starts);
        Assert.Equal(-1, f.Tank.fireID);
        Assert.True(f.Drive.isMoving);

        f.Input.Fingers[2] = f.ScreenOf(new Vector3(3f, 0f, 0f));
        f.Host.Step();
        Assert.Equal(2, f.Tank.fireID);
        Assert.Equal(90f, f.CannonYaw, 1);

        f.Input.Fingers.Remove(1);
        f.Host.Step();
        Assert.Equal(0, gun.Stops);
        Assert.Equal(2, f.Tank.fireID);
        Assert.Equal(90f, f.CannonYaw, 1);
    }

    /// <summary>
    /// Without the button the pointer fires nothing; with it, the mouse counts as finger 0. The
    /// points (-3, 3) and (3, 3) lie halfway between two axes, which gives 315 and 45 degrees.
    /// </summary>
    [Fact]
    public void The_left_mouse_button_is_touch_zero_and_aims_and_fires_at_the_ground()
    {
        var gun = new RecordingWeapon();
        var f = new TankFixture(controls: 0, gun);
        f.Input.Pointer = f.ScreenOf(new Vector3(-3f, 0f, 3f));
        f.Host.Step();
        Assert.Equal(0, gun.Starts);

        f.Input.MouseLeft = true;
        f.Host.Step(2);
        Assert.Equal(0, f.Tank.fireID);
        Assert.Equal(315f, f.CannonYaw, 1);
        Assert.Equal(2, gun.Starts);
        f.Input.Pointer = f.ScreenOf(new Vector3(3f, 0f, 3f));
        f.Host.Step();
        Assert.Equal(45f, f.CannonYaw, 1);
        f.Input.MouseLeft = false;
        f.Host.Step();
        Assert.Equal(1, gun.Stops);
        Assert.Equal(-1, f.Tank.fireID);
    }

    /// <summary>
    /// Pointer and finger lie on different points, so the target tells which one was used: the gun
    /// fires by the finger, while the mortar takes the pointer's (2, 0, 2). Lifting the finger
    /// stops the gun only.
    /// </summary>
    [Fact]
    public void The_mortar_is_aimed_at_the_ground_under_the_pointer_and_is_never_stopped()
    {
        var gun = new RecordingWeapon();
        var mortar = new RecordingWeapon(mortar: true);
        var f = new TankFixture(controls: 0, gun, mortar);
        f.Input.Pointer = f.ScreenOf(new Vector3(2f, 0f, 2f));
        f.Input.Fingers[1] = f.ScreenOf(new Vector3(-2f, 0f, 1f));
        f.Host.Step();
        Assert.Equal(1, gun.Starts);
        Assert.Equal(1, mortar.Starts);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 2f), mortar.FirstTarget!.Value) < 1e-3f);

        f.Input.Fingers.Remove(1);
        f.Host.Step();
        Assert.Equal(1, gun.Stops);
        Assert.Equal(0, mortar.Stops);
    }

    /// <summary>
    /// Covers both outcomes of the ray to the ground plane. The tank stands away from the origin so
    /// that a ground point and the direction to it differ: on a miss the point is zero, and the
    /// direction is zero minus the tank's position.
    /// </summary>
    [Fact]
    public void Ground_point_is_the_origin_when_the_ray_misses_the_plane()
    {
        var f = new TankFixture();
        f.Tank.Transform.Position = new Vector3(1f, 0f, 1f);
        var p = f.Tank.getWorldPoint(f.ScreenOf(new Vector3(4f, 0f, 5f)));
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 5f), p) < 1e-3f);

        // Looking up at the sky the ray never meets the ground in front of the camera.
        f.Camera.Transform.LookAt(f.Camera.Transform.Position + new Vector3(0f, 1f, 0.2f));
        Assert.Equal(Vector3.Zero, f.Tank.getWorldPoint(new Vector2(640f, 360f)));
        Assert.Equal(-f.Tank.Transform.Position, f.Tank.getCannonDirection(new Vector2(640f, 360f)));
    }

    /// <summary>
    /// Each frame covers the same share of the angle still left, so the turn is fast at first and
    /// slows near the goal. After the first frame the hull is at 90 * share, and two seconds later
    /// within rounding of 90.
    /// </summary>
    [Fact]
    public void Hull_turns_exponentially_towards_the_drive_direction_and_keeps_its_heading_at_rest()
    {
        var f = new TankFixture();
        f.Drive.Press(1, new Vector2(40f, 0f));
        f.Host.Step();
        // One frame covers frame time x bodyRotationSpeed of the 90 degree turn.
        var share = f.Tank.bodyRotationSpeed / 60f;
        Assert.Equal(90f * share, f.BodyYaw, 1);
        f.Host.Step(120);
        Assert.Equal(90f, f.BodyYaw, 1);

        f.Drive.Release(1);
        // A released stick gives a zero direction, which must not be read as a heading, or the
        // hull would swing away from 90 degrees.
        f.Host.Step(30);
        Assert.Equal(Vector3.Zero, f.Tank.bodyDirection);
        Assert.Equal(90f, f.BodyYaw, 1);
    }

    /// <summary>
    /// Both sticks and a drive key are held for ten frames in the None state. Neither position,
    /// headings nor weapon counters may change, and the state itself must stay None.
    /// </summary>
    [Fact]
    public void Before_the_first_tap_sticks_and_fingers_do_nothing()
    {
        // (A finger on the battlefield would be the first tap itself, so the sticks are held here.)
        var gun = new RecordingWeapon();
        var f = new TankFixture(controls: 1, gun);
        f.Gameplay.SetGameState(Gameplay.GameState.None);
        f.Drive.Press(1, new Vector2(40f, 0f));
        f.Aim.Press(2, new Vector2(40f, 0f));
        f.Runtime.Input.SetKey(Key.W, true);
        f.Host.Step(10);
        Assert.Equal(Gameplay.GameState.None, f.Gameplay.currentGameState);
        Assert.Equal(0, gun.Starts);
        Assert.Equal(0, gun.Stops);
        Assert.Equal(Vector3.Zero, f.Tank.bodyDirection);
        Assert.Equal(0f, f.BodyYaw, 3);
        Assert.Equal(0f, f.CannonYaw, 3);
        Assert.Equal(Vector3.Zero, f.Tank.Transform.Position);
        // The keys did not take the stick either: the finger still holds it.
        Assert.Equal(1, f.Drive.pointerID);
    }

    /// <summary>
    /// Pausing sets the time scale to 0, which stops movement but not the reading of input. The
    /// tank therefore still starts its weapon here, and a weapon that must stay silent in a pause
    /// has to check for that itself.
    /// </summary>
    [Fact]
    public void While_paused_input_is_read_but_nothing_moves_or_turns()
    {
        var gun = new RecordingWeapon();
        var f = new TankFixture(controls: 0, gun);
        f.Gameplay.SetPaused(true);
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        f.Drive.Press(1, new Vector2(0f, 40f));
        f.Input.Fingers[2] = f.ScreenOf(new Vector3(3f, 0f, 0f));
        f.Host.Step(10);
        // The stored directions follow the input; the weapons decide not to fire while paused.
        Assert.Equal(Vector3.UnitZ, f.Tank.bodyDirection);
        Assert.Equal(2, f.Tank.fireID);
        Assert.True(gun.Starts > 0);
        Assert.Equal(Vector3.Zero, f.Tank.Transform.Position);
        Assert.Equal(0f, f.BodyYaw, 3);
    }

    /// <summary>
    /// Clearing isAlive directly skips the explosion and leaves just the flag to be tested. With it
    /// false, even the stored direction and fireID keep their resting values.
    /// </summary>
    [Fact]
    public void A_tank_that_exploded_ignores_input()
    {
        var gun = new RecordingWeapon();
        var f = new TankFixture(controls: 0, gun);
        f.Tank.isAlive = false;
        f.Drive.Press(1, new Vector2(40f, 0f));
        f.Input.Fingers[2] = f.ScreenOf(new Vector3(3f, 0f, 0f));
        f.Host.Step(5);
        Assert.Equal(0, gun.Starts);
        Assert.Equal(Vector3.Zero, f.Tank.bodyDirection);
        Assert.Equal(0f, f.BodyYaw, 3);
        Assert.Equal(-1, f.Tank.fireID);
    }
}

/// Aimed with a stick, the mortar lobs at a ground point a fixed distance along the aim, wherever the
/// idle mouse cursor happens to rest.
public sealed class MortarStickAimTests
{
    /// <summary>
    /// The stick's vertical axis becomes world Z, so (0, -1) aims towards -Z. Expected is the
    /// tank's position plus that direction times mortarStickRange, the same distance in both
    /// schemes.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0f)]    // two sticks: the pad holds the on-screen aim stick
    [InlineData(0, 0f, -1f)]   // stick and touch: the pad's right stick aims on its own
    public void The_mortar_lands_a_fixed_distance_along_the_right_stick(int controls, float x, float z)
    {
        var mortar = new RecordingWeapon(mortar: true);
        var f = new TankFixture(controls, mortar);
        // The cursor rests far off to one side of the tank.
        f.Input.Pointer = f.ScreenOf(new Vector3(-6f, 0f, 5f));
        f.Input.Gamepad = true;
        f.Input.RightStick = new Vector2(x, z);
        f.Host.Step(3);

        // Checked first, since FirstTarget has a value to read only once the mortar was started.
        Assert.True(mortar.Starts > 0);
        var expected = f.Tank.Transform.Position + new Vector3(x, 0f, z) * f.Tank.mortarStickRange;
        Assert.True(Vector3.Distance(expected, mortar.FirstTarget!.Value) < 1e-3f, $"aimed at {mortar.FirstTarget}, expected {expected}");
    }
}
