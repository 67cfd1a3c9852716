using System.Numerics;
using Treadfire.Engine.Input;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Tests.Tank;

public sealed class DesktopControlsTests
{
    public static TheoryData<Key[], float, float> KeyTable => new()
    {
        { new[] { Key.W }, 0f, 1f },
        { new[] { Key.Down }, 0f, -1f },
        { new[] { Key.A }, -1f, 0f },
        { new[] { Key.Right }, 1f, 0f },
        // Diagonals are normalised: no faster than straight ahead.
        { new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f },
        { new[] { Key.Up, Key.Left }, -0.70710677f, 0.70710677f },
        { new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f },
        // Opposite keys cancel.
        { new[] { Key.W, Key.S, Key.D }, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void Keys_hold_the_drive_stick_exactly_as_a_finger_on_the_rim_would(Key[] keys, float x, float y)
    {
        var byKeys = new TankFixture();
        foreach (var k in keys) byKeys.Runtime.Input.SetKey(k, true);
        byKeys.Host.Step();

        var byFinger = new TankFixture();
        byFinger.Drive.Press(1, new Vector2(x, y) * 500f);
        byFinger.Host.Step();

        Assert.True(byKeys.Drive.isMoving);
        JoystickTests.AssertNear(new Vector2(x, y), byKeys.Drive.offset);
        JoystickTests.AssertNear(byFinger.Drive.offset, byKeys.Drive.offset);
        Assert.True(Vector3.Distance(byFinger.Tank.bodyDirection, byKeys.Tank.bodyDirection) < 1e-5f);
        Assert.Equal(byFinger.BodyYaw, byKeys.BodyYaw, 3);
    }

    [Fact]
    public void Letting_go_of_the_keys_releases_the_stick_and_a_finger_holding_it_wins()
    {
        var f = new TankFixture();
        f.Runtime.Input.SetKey(Key.D, true);
        f.Host.Step();
        Assert.Equal(DesktopControls.KeyboardPointerId, f.Drive.pointerID);
        f.Runtime.Input.SetKey(Key.D, false);
        f.Host.Step();
        Assert.False(f.Drive.isMoving);
        Assert.Equal(Vector3.Zero, f.Tank.bodyDirection);

        // A finger on the stick: the keys are a second finger and change nothing.
        f.Drive.Press(1, new Vector2(0f, 20f));
        f.Runtime.Input.SetKey(Key.A, true);
        f.Host.Step(3);
        Assert.Equal(1, f.Drive.pointerID);
        JoystickTests.AssertNear(new Vector2(0f, 0.5f), f.Drive.offset);
        // Once the finger lets go the held key takes the stick, as a finger pressing then would.
        f.Drive.Release(1);
        f.Host.Step();
        Assert.Equal(DesktopControls.KeyboardPointerId, f.Drive.pointerID);
        JoystickTests.AssertNear(new Vector2(-1f, 0f), f.Drive.offset);
    }

    [Fact]
    public void Gamepad_left_stick_drives_and_right_stick_aims_and_fires_two_stick_fashion()
    {
        var gun = new RecordingWeapon();
        var f = new TankFixture(controls: 0, gun);
        f.Input.Gamepad = true;
        f.Input.LeftStick = new Vector2(0f, 0.5f);
        f.Input.RightStick = new Vector2(1f, 0f);
        f.Host.Step(2);
        // Half the travel, seen through the one rescaled dead zone.
        var half = (0.5f - InputState.GamepadDeadZone) / (1f - InputState.GamepadDeadZone);
        JoystickTests.AssertNear(new Vector2(0f, half), f.Drive.offset);
        Assert.Equal(0f, f.Tank.bodyDirection.X);
        Assert.Equal(half, f.Tank.bodyDirection.Z, 4);
        Assert.Equal(2, gun.Starts);
        Assert.Equal(Vector3.UnitX, f.Tank.cannonDirection);

        // Inside the hardware dead zone both sticks are at rest.
        f.Input.LeftStick = new Vector2(0.1f, 0f);
        f.Input.RightStick = new Vector2(0f, 0.1f);
        f.Host.Step();
        Assert.False(f.Drive.isMoving);
        Assert.Equal(1, gun.Stops);
        Assert.Equal(2, gun.Starts);

        // In two-stick mode the right stick holds the on-screen aim stick.
        var g = new TankFixture(controls: 1, new RecordingWeapon());
        g.Input.Gamepad = true;
        g.Input.RightStick = new Vector2(0f, -1f);
        g.Host.Step();
        Assert.True(g.Aim.isMoving);
        Assert.Equal(DesktopControls.GamepadPointerId, g.Aim.pointerID);
        Assert.Equal(-Vector3.UnitZ, g.Tank.cannonDirection);
    }
}

/// One dead zone for the gamepad's sticks, with the travel beyond it stretched to the full range: the
/// output grows from nothing at the zone's edge to full at the rim, never jumping.
public sealed class GamepadStickTests
{
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.18f, 0f)]
    [InlineData(0.2f, 0.0244f)]
    [InlineData(0.3f, 0.1463f)]
    [InlineData(0.59f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_drive_stick_follows_the_pad_through_one_rescaled_dead_zone(float pad, float expected)
    {
        var f = new TankFixture(controls: 0);
        f.Input.Gamepad = true;
        f.Input.LeftStick = new Vector2(pad, 0f);
        f.Host.Step(2);
        Assert.Equal(expected, f.Drive.isMoving ? f.Drive.offset.X : 0f, 3);
    }
}
