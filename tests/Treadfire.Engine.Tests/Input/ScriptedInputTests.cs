/*
 * Plays input scripts through a HeadlessHost and checks what the game would read from InputState
 * after each frame. Most tests go through Record, which steps the host and keeps one reading per
 * frame, and then look at chosen indices. A frame lasts 1/60 s and an event shows on the frame
 * that reaches its time, so one due at 0.1 s shows on frame 6. Since the list counts from 0, that
 * reading is at index 5.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;

namespace Treadfire.Engine.Tests.Input;

public sealed class ScriptedInputTests
{
    /// Steps the host a frame at a time and records what <paramref name="read"/> says after each.
    private static List<T> Record<T>(string script, int frames, Func<InputState, T> read, ScreenInfo? screen = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = new RecordingLog() }, ScriptedInput.Parse(script, screen));
        var seen = new List<T>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // The reading is taken at once, because the next Step moves phases and one-frame
            // states on.
            seen.Add(read(host.Runtime.Input));
        }
        return seen;
    }

    /// <summary>
    /// Gives text such as "0:Began,1:Moved", in the order the touches are reported, and an empty
    /// string when there are none.
    /// </summary>
    private static string Phases(InputState s) =>
        string.Join(",", s.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void A_tap_is_touch_0_beginning_then_ending_at_the_tap_position()
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = new RecordingLog() }, ScriptedInput.Parse("0.5 tap 640 360"));
        var seen = new List<(int Frame, Touch Touch)>();
        for (int frame = 1; frame <= 60; frame++)
        {
            host.Step();
            foreach (var t in host.Runtime.Input.Touches) seen.Add((frame, t));
        }

        // Down on frame 30 (t = 0.5 s), held while 0.05 s pass, up on frame 33 (t = 0.55 s).
        Assert.Equal(
            [(30, TouchPhase.Began), (31, TouchPhase.Stationary), (32, TouchPhase.Stationary), (33, TouchPhase.Ended)],
            seen.Select(s => (s.Frame, s.Touch.Phase)));
        Assert.All(seen, s => Assert.Equal(0, s.Touch.FingerId));
        Assert.All(seen, s => Assert.Equal(new Vector2(640, 360), s.Touch.Position));
        // The pointer stays where the tap was, even though its touch has ended and is gone.
        Assert.Equal(new Vector2(640, 360), host.Runtime.Input.PointerPosition);
    }

    [Fact]
    public void A_key_is_down_for_exactly_one_frame()
    {
        var seen = Record("1.0 key Escape", 90,
            s => (s.GetKeyDown(Key.Escape), s.GetKey(Key.Escape), s.GetKeyUp(Key.Escape)));

        // The press and the release are both due at 1.0 s, yet the release waits one frame so that
        // the press can be seen: down at index 59, up at 60.
        Assert.Equal([59], Indices(seen, s => s.Item1));
        Assert.Equal([59], Indices(seen, s => s.Item2));
        Assert.Equal([60], Indices(seen, s => s.Item3));
    }

    [Fact]
    public void A_held_key_drives_the_axes_until_it_is_released()
    {
        // The keys go down at index 5; W comes up at index 29 and D at 59. The readings just
        // before each change show that it does not come early.
        var seen = Record("0.1 keydown W\n0.1 keydown D\n0.5 keyup W\n1 keyup D", 70,
            s => (s.GetAxis("Vertical"), s.GetAxis("Horizontal")));
        Assert.Equal((0f, 0f), seen[4]);
        Assert.Equal((1f, 1f), seen[5]);
        Assert.Equal((1f, 1f), seen[28]);
        Assert.Equal((0f, 1f), seen[29]);
        Assert.Equal((0f, 0f), seen[59]);
    }

    [Fact]
    public void Down_move_up_drags_touch_0_and_holds_fire()
    {
        var seen = Record("0.1 down 100 200\n0.2 move 150 200\n0.3 up", 20,
            s => (Phases(s), s.GetButton("Fire1"), s.PointerPosition));
        Assert.Equal(("0:Began", true, new Vector2(100, 200)), seen[5]);
        Assert.Equal(("0:Stationary", true, new Vector2(100, 200)), seen[6]);
        Assert.Equal(("0:Moved", true, new Vector2(150, 200)), seen[11]);
        Assert.Equal(("0:Stationary", true, new Vector2(150, 200)), seen[12]);
        // Fire1 is already off in the frame that reports the touch as Ended; the touch itself
        // leaves the list one frame later.
        Assert.Equal(("0:Ended", false, new Vector2(150, 200)), seen[17]);
        Assert.Equal(("", false, new Vector2(150, 200)), seen[18]);
    }

    [Fact]
    public void A_press_and_release_due_in_the_same_frame_are_both_seen()
    {
        // All due on the first frame: each press shows for a frame before its release, and the
        // script keeps its order (the key waits behind the pointer's release).
        var seen = Record("0 down 10 10\n0 up\n0 keydown Space\n0 keyup Space", 4,
            s => (Phases(s), s.GetKeyDown(Key.Space), s.GetKeyUp(Key.Space)));
        Assert.Equal(("0:Began", false, false), seen[0]);
        // The pointer's release and the press of Space share this frame, as they concern different
        // inputs; only the release of Space has to wait for the next one.
        Assert.Equal(("0:Ended", true, false), seen[1]);
        Assert.Equal(("", false, true), seen[2]);
        Assert.Equal(("", false, false), seen[3]);
    }

    [Fact]
    public void Extra_fingers_are_reported_every_frame_until_released()
    {
        // The second touch line for finger 1 moves the finger already down instead of starting a
        // new touch. Touch 0 is never released, so it stays Stationary to the end.
        var seen = Record("0.1 down 10 10\n0.1 touch 1 900 500\n0.2 touch 1 910 500\n0.3 release 1", 20, Phases);
        Assert.Equal("0:Began,1:Began", seen[5]);
        Assert.Equal("0:Stationary,1:Stationary", seen[8]);
        Assert.Equal("0:Stationary,1:Moved", seen[11]);
        Assert.Equal("0:Stationary,1:Ended", seen[17]);
        Assert.Equal("0:Stationary", seen[18]);
    }

    [Fact]
    public void Positions_scale_to_the_actual_window_size()
    {
        var screen = new ScreenInfo { Width = 1920, Height = 1080 };
        // Scripts are written for a 1280x720 window; at 1920x1080 both axes grow by 1.5, so 640
        // becomes 960 and 360 becomes 540.
        var seen = Record("0 move 640 360", 1, s => s.PointerPosition, screen);
        Assert.Equal(new Vector2(960, 540), seen[0]);
    }

    [Fact]
    public void The_script_runs_on_real_time_while_the_game_is_paused()
    {
        var input = ScriptedInput.Parse("0.5 key Escape");
        var host = new HeadlessHost(new RuntimeOptions { Log = new RecordingLog() }, input);
        // With the time scale at 0 game time stands still, so a script driven by it would never
        // reach 0.5 s.
        host.Runtime.Time.TimeScale = 0f;
        // -1 means not seen yet; the loop gives up after 40 frames, so a press that never comes
        // fails the check instead of hanging.
        var pressedAt = -1;
        for (int frame = 1; frame <= 40 && pressedAt < 0; frame++)
        {
            host.Step();
            if (host.Runtime.Input.GetKeyDown(Key.Escape)) pressedAt = frame;
        }
        Assert.Equal(30, pressedAt);
        // The release of the key comes one frame after its press, and only then has the script
        // nothing left to play.
        host.Step();
        Assert.True(input.IsFinished);
    }

    [Fact]
    public void Scroll_counts_for_one_frame()
    {
        // The device's notches as they came; the named axis at a tenth a notch.
        var seen = Record("0.05 scroll 2", 5, s => (s.ScrollDelta, s.GetAxis("Mouse ScrollWheel")));
        Assert.Equal([(0f, 0f), (0f, 0f), (2f, 0.2f), (0f, 0f), (0f, 0f)], seen);
    }

    [Fact]
    public void Right_and_middle_buttons_are_held_from_their_down_to_their_up_and_leave_touch_0_alone()
    {
        // Both buttons go down at index 5, the right one comes up at 11 and the middle one at 17.
        // Fire2 follows button 1, so it drops while the middle button is still held.
        var seen = Record("0.1 mousedown middle 100 200\n0.1 mousedown right 100 200\n0.2 mouseup right\n0.3 mouseup middle", 24,
            s => (s.GetMouseButton(1), s.GetMouseButton(2), s.GetButton("Fire2"), s.TouchCount));
        Assert.Equal((false, false, false, 0), seen[4]);
        Assert.Equal((true, true, true, 0), seen[5]);
        Assert.Equal((true, true, true, 0), seen[10]);
        Assert.Equal((false, true, false, 0), seen[11]);
        Assert.Equal((false, true, false, 0), seen[16]);
        Assert.Equal((false, false, false, 0), seen[17]);
    }

    [Fact]
    public void Pointer_moves_drive_the_mouse_axes_with_y_up()
    {
        var seen = Record("0 move 600 300\n0.1 move 650 280", 8, s => (s.GetAxis("Mouse X"), s.GetAxis("Mouse Y")));
        // The first position has no earlier one to compare with, so it must not register as a
        // jump.
        Assert.Equal((0f, 0f), seen[0]);
        // A tenth per pixel: 50 pixels to the right give 5, and 20 pixels up the window, from 300
        // to 280, give +2.
        Assert.Equal(5f, seen[5].Item1, 4);
        Assert.Equal(2f, seen[5].Item2, 4);
        Assert.Equal((0f, 0f), seen[6]);
    }

    [Theory]
    [InlineData("0 key Space", "Fire1")]
    [InlineData("0 click left 10 10", "Fire1")]
    [InlineData("0 key Tab", "Fire2")]
    [InlineData("0 click right 10 10", "Fire2")]
    public void Fire_buttons_answer_to_their_mouse_button_and_key(string script, string button)
    {
        var seen = Record(script, 2, s => (s.GetButtonDown("Fire1"), s.GetButtonDown("Fire2")));
        // The other button is checked too, so a key that fired both would fail.
        Assert.Equal(button == "Fire1" ? (true, false) : (false, true), seen[0]);
    }

    [Theory]
    [InlineData("0 key LeftControl")]
    [InlineData("0 key LeftAlt")]
    public void The_orbit_camera_keys_fire_nothing(string script)
    {
        // Two frames cover both the press and the release of the key.
        var seen = Record(script, 2, s => s.GetButton("Fire1") || s.GetButton("Fire2"));
        Assert.All(seen, Assert.False);
    }

    /// <summary>
    /// Returns the zero-based positions of the readings that match, each one less than its frame
    /// number.
    /// </summary>
    private static int[] Indices<T>(List<T> seen, Func<T, bool> pick) =>
        seen.Select((s, i) => (s, i)).Where(p => pick(p.s)).Select(p => p.i).ToArray();
}
