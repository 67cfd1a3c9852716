/*
 * Feeds raw stick and button readings into an InputState and checks what it reports back. In the
 * button test each frame runs BeginFrame, SetGamepad, then SetPadButton, because a press is new
 * only in comparison with the frame before.
 */
using System.Numerics;
using Treadfire.Engine.Input;

namespace Treadfire.Engine.Tests.Input;

public sealed class GamepadInputTests
{
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.18f, 0f)]
    [InlineData(0.59f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.3f, 1f)]   // a pad that overshoots its rim
    public void Sticks_read_through_one_rescaled_dead_zone_keeping_their_direction(float length, float expected)
    {
        var state = new InputState();
        var direction = Vector2.Normalize(new Vector2(3f, -4f));
        state.SetGamepad(true, direction * length, -direction * length);
        // The expected lengths fit (length - 0.18) / 0.82, held between 0 and 1: 0.59 gives 0.41 /
        // 0.82 = 0.5.
        Assert.Equal(expected, state.LeftStick.Length(), 4);
        // Inside the dead zone the length is zero, and dividing by it would give NaN instead of a
        // direction.
        if (expected > 0f)
        {
            Assert.Equal(direction.X, state.LeftStick.X / state.LeftStick.Length(), 4);
            Assert.Equal(-direction.Y, state.RightStick.Y / state.RightStick.Length(), 4);
        }
    }

    [Fact]
    public void A_pad_button_is_down_for_the_frame_it_is_pressed_and_gone_with_the_pad()
    {
        var state = new InputState();
        state.BeginFrame();
        state.SetGamepad(true, Vector2.Zero, Vector2.Zero);
        state.SetPadButton(PadButton.Start, true);
        Assert.True(state.GetPadButtonDown(PadButton.Start));

        state.BeginFrame();
        state.SetGamepad(true, Vector2.Zero, Vector2.Zero);
        state.SetPadButton(PadButton.Start, true);
        Assert.True(state.GetPadButton(PadButton.Start));
        Assert.False(state.GetPadButtonDown(PadButton.Start));

        state.BeginFrame();
        state.SetGamepad(false, Vector2.Zero, Vector2.Zero);
        // The button is still reported as held, but with the pad disconnected it must read as up.
        state.SetPadButton(PadButton.Start, true);
        Assert.False(state.GetPadButton(PadButton.Start));
    }
}
