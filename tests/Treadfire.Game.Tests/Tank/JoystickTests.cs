/*
 * Exercises the on-screen drive stick, first through direct Press, Drag and Release calls and then
 * through fingers placed in the fixture's input. A press ties the stick to one pointer id, and
 * drags and releases with another id are ignored until that pointer lets go. The knob is kept
 * within 40 units of the centre, and the offset is the knob position divided by 40. After a
 * release the knob glides home as frames are stepped, so those tests alternate stick calls with
 * Host.Step.
 */
using System.Numerics;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Tests.Tank;

public sealed class JoystickTests
{
    /// <summary>
    /// A drag outside the base is scaled back along its own direction: (-300, 400) has length 500,
    /// times 40 / 500 gives (-24, 32), and divided by 40 the offset is (-0.6, 0.8).
    /// </summary>
    [Theory]
    // Far beyond the base: the knob stays on the rim and the deflection is full.
    [InlineData(200f, 0f, 40f, 0f, 1f, 0f)]
    [InlineData(-300f, 400f, -24f, 32f, -0.6f, 0.8f)]
    // Half the radius gives half the deflection, in the direction of the drag.
    [InlineData(0f, 20f, 0f, 20f, 0f, 0.5f)]
    [InlineData(-12f, -16f, -12f, -16f, -0.3f, -0.4f)]
    // Exactly on the rim.
    [InlineData(40f, 0f, 40f, 0f, 1f, 0f)]
    public void Knob_is_held_within_the_radius_and_offset_is_linear(float px, float py, float kx, float ky, float ox, float oy)
    {
        var f = new TankFixture();
        f.Drive.Press(1, new Vector2(px, py));
        AssertNear(new Vector2(kx, ky), f.Drive.knobPosition);
        AssertNear(new Vector2(ox, oy), f.Drive.offset);
    }

    /// <summary>
    /// The release leaves pointerID at 1, so the id alone does not say whether the stick is held;
    /// isMoving does.
    /// </summary>
    [Fact]
    public void A_second_finger_changes_nothing_and_only_the_first_release_frees_the_stick()
    {
        var f = new TankFixture();
        var stick = f.Drive;
        stick.Press(1, new Vector2(10f, 0f));
        stick.Press(2, new Vector2(0f, 30f));
        stick.Drag(2, new Vector2(-30f, 0f));
        stick.Release(2);
        Assert.True(stick.isMoving);
        Assert.Equal(1, stick.pointerID);
        AssertNear(new Vector2(10f, 0f), stick.knobPosition);

        stick.Drag(1, new Vector2(0f, -20f));
        AssertNear(new Vector2(0f, -20f), stick.knobPosition);
        stick.Release(1);
        Assert.False(stick.isMoving);
        Assert.Equal(1, stick.pointerID);
    }

    [Fact]
    public void Released_knob_glides_home_per_axis_and_then_rests()
    {
        var f = new TankFixture();
        var stick = f.Drive;
        // The two axes get different speeds, so mixing them up would show in the positions.
        stick.autoReturnSpeed = new Vector2(4f, 2f);
        stick.Press(1, new Vector2(30f, 20f));
        f.Host.Step(10);
        // Held: the knob stays under the finger.
        AssertNear(new Vector2(30f, 20f), stick.knobPosition);
        stick.Release(1);

        var expected = new Vector2(30f, 20f);
        const float dt = 1f / 60f;
        for (int i = 0; i < 5; i++)
        {
            f.Host.Step();
            // Each frame takes speed * dt off what is left on that axis. The first one brings X
            // from 30 to 30 * (1 - 4 / 60) = 28 and Y from 20 to about 19.33.
            expected = new Vector2(expected.X * (1f - 4f * dt), expected.Y * (1f - 2f * dt));
            AssertNear(expected, stick.knobPosition, 1e-3f);
        }
        Assert.False(stick.isReturned);

        // Ten seconds are ample for the glide. The exact comparison after five more frames shows
        // that the knob has come to rest and is not merely creeping.
        f.Host.Step(600);
        Assert.True(stick.isReturned);
        var rest = stick.knobPosition;
        Assert.True(rest.Length() < 0.05f);
        f.Host.Step(5);
        Assert.Equal(rest, stick.knobPosition);
    }

    /// <summary>
    /// The glide runs on scaled time, so a time scale of 0 holds the knob at the rim. The later
    /// press arrives three frames into the glide and must not wait for it to finish.
    /// </summary>
    [Fact]
    public void Glide_stands_still_while_time_is_frozen_and_a_new_press_takes_the_stick_at_once()
    {
        var f = new TankFixture();
        var stick = f.Drive;
        stick.Press(1, new Vector2(40f, 0f));
        stick.Release(1);
        f.Runtime.Time.TimeScale = 0f;
        f.Host.Step(30);
        AssertNear(new Vector2(40f, 0f), stick.knobPosition);

        f.Runtime.Time.TimeScale = 1f;
        f.Host.Step(3);
        stick.Press(2, new Vector2(0f, 40f));
        Assert.True(stick.isMoving);
        Assert.Equal(2, stick.pointerID);
        AssertNear(new Vector2(0f, 40f), stick.knobPosition);
    }

    /// <summary>
    /// isReturned tells how near the knob is to the centre, not whether it was let go: at 0.01 it
    /// is true while the stick is still held. After the release such a knob stays where it is.
    /// </summary>
    [Fact]
    public void A_stick_released_at_the_centre_does_not_glide()
    {
        var f = new TankFixture();
        var stick = f.Drive;
        stick.Press(1, new Vector2(0.01f, 0f));
        f.Host.Step();
        Assert.True(stick.isReturned);
        Assert.True(stick.isMoving);
        stick.Release(1);
        f.Host.Step(3);
        AssertNear(new Vector2(0.01f, 0f), stick.knobPosition);
    }

    /// <summary>
    /// Follows one finger from touch to lift, with a frame stepped after each change because the
    /// input is read per frame. Ten pixels right of the centre give 10 / 40 = 0.25.
    /// </summary>
    [Fact]
    public void A_finger_holds_the_stick_through_its_pointer_events()
    {
        var f = new TankFixture();
        var stick = f.Drive;
        var centre = f.CentreOf(stick);
        Assert.NotNull(stick.glowImage);
        f.Host.Step();
        Assert.False(stick.glowImage!.Enabled);

        f.Input.Fingers[3] = centre + new Vector2(10f, 0f);
        f.Host.Step();
        Assert.True(stick.isMoving);
        Assert.Equal(3, stick.pointerID);
        Assert.True(stick.glowImage.Enabled);
        AssertNear(new Vector2(0.25f, 0f), stick.offset, 1e-3f);

        // Far outside the base: the knob stays on the rim.
        f.Input.Fingers[3] = centre + new Vector2(300f, 0f);
        f.Host.Step();
        AssertNear(new Vector2(40f, 0f), stick.knobPosition, 1e-3f);
        Assert.Equal(1f, stick.offset.Length(), 4);

        // Up the screen is up on the stick: half the radius gives half the deflection.
        f.Input.Fingers[3] = centre + new Vector2(0f, -20f);
        f.Host.Step();
        AssertNear(new Vector2(0f, 0.5f), stick.offset, 1e-3f);

        // A second finger on the held stick is ignored, its release too.
        f.Input.Fingers[4] = centre + new Vector2(-30f, 0f);
        f.Host.Step();
        // Taking a finger out of the dictionary is how a test lifts it; the next step delivers the
        // release.
        f.Input.Fingers.Remove(4);
        f.Host.Step();
        Assert.True(stick.isMoving);
        Assert.Equal(3, stick.pointerID);
        AssertNear(new Vector2(0f, 0.5f), stick.offset, 1e-3f);

        f.Input.Fingers.Remove(3);
        f.Host.Step();
        Assert.False(stick.isMoving);
        Assert.False(stick.glowImage.Enabled);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers both axes together. Callers widen it to 1e-3
    /// where positions pass through the screen or build up over frames.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
