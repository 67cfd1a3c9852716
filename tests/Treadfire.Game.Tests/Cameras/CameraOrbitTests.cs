/*
 * Plays timed input scripts into a headless host and checks how a CameraOrbit zooms, orbits and
 * pans. A test writes script lines, each a time in seconds and an event, and hands them to the
 * fixture, which parses them and loads a scene with a camera, the controller and, if wanted, a
 * pivot to look at. Stepping the host brings the events due, at 60 frames to the second, so step
 * counts are chosen against the script's times. The tests compare the distance and angles asked
 * for with the pose the camera really takes. Only the angle clamp is called directly, without a
 * scene.
 */
using System.Numerics;
using System.Text;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Cameras;

namespace Treadfire.Game.Tests.Cameras;

public sealed class CameraOrbitTests
{
    /// A camera with an orbit controller, worked by an input script.
    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Set by the scene builder, which runs inside LoadImmediately, so it can be used once the
        /// constructor is done.
        /// </summary>
        public CameraOrbit Orbit = null!;
        public Entity? Target;

        public Fixture(string script, bool withTarget = true, Vector3? cameraAt = null, Quaternion? cameraRotation = null)
        {
            Host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 5 }, ScriptedInput.Parse(script));
            Host.Runtime.Scenes.AddToBuild("orbit", scene =>
            {
                var cam = scene.CreateEntity("Main Camera");
                cam.Tag = "MainCamera";
                cam.AddComponent<Camera>();
                // By default the camera stands behind and above the origin, where the pivot is,
                // and looks at it; a rotation passed in replaces the look-at.
                cam.Transform.Position = cameraAt ?? new Vector3(0f, 3f, -6f);
                if (cameraRotation is { } r) cam.Transform.Rotation = r;
                else cam.Transform.LookAt(Vector3.Zero);
                Orbit = cam.AddComponent<CameraOrbit>();
                if (withTarget)
                {
                    Target = scene.CreateEntity("Pivot");
                    Orbit.target = Target;
                }
            });
            Host.Runtime.Scenes.LoadImmediately(0);
        }

        public Transform Camera => Orbit.Transform;
        /// <summary>
        /// Reads the controller's own target rather than the Target field, so it also holds for a
        /// pivot the controller made itself. There must be one by then.
        /// </summary>
        public Vector3 TargetPosition => Orbit.target!.Transform.Position;
    }

    /// A script that turns the wheel one notch every 0.1 s, <paramref name="count"/> times.
    private static string Notches(float notch, int count)
    {
        var sb = new StringBuilder();
        // Two notches of 1 give "0.1 scroll 1" and "0.2 scroll 1"; three decimals at most keep
        // float noise out of the times.
        for (int i = 0; i < count; i++) sb.Append($"{0.1f + i * 0.1f:0.0##} scroll {notch}\n");
        return sb.ToString();
    }

    [Fact]
    public void Without_a_target_a_Cam_Target_is_made_in_front_of_the_camera_at_distance_and_the_camera_stays_put()
    {
        var start = new Vector3(1f, 2f, 3f);
        var rotation = MathUtil.FromEuler(20f, 30f, 0f);
        var f = new Fixture("", withTarget: false, cameraAt: start, cameraRotation: rotation);
        // Two seconds, so that a slow drift away from the starting pose would add up and show.
        f.Host.Step(120);

        var made = f.Host.Runtime.ActiveScene.FindByName("Cam Target");
        Assert.NotNull(made);
        Assert.Same(made, f.Orbit.target);
        // The camera looks along its own +Z, so turning that axis by the rotation gives the way to
        // the new pivot.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.True(Vector3.Distance(start + forward * 5f, made!.Transform.Position) < 1e-4f);
        Assert.Equal(5f, f.Orbit.distance, 4);
        Assert.Equal(5f, f.Orbit.CurrentDistance, 4);
        Assert.True(Vector3.Distance(start, f.Camera.Position) < 1e-4f, $"the camera drifted to {f.Camera.Position}");
        Assert.True(MathUtil.QuaternionAngle(rotation, f.Camera.Rotation) < 1e-3f);
    }

    [Theory]
    [InlineData(-1f, 20f)] // wheel towards the player: out to the far limit
    [InlineData(1f, 0.6f)] // away: in to the near limit
    public void The_wheel_zooms_within_the_limits_in_steps_that_grow_with_the_distance(float notch, float limit)
    {
        var f = new Fixture(Notches(notch, 90));
        // The starting distance goes in first, so that the first notch has a value to be measured
        // against.
        var seen = new List<float> { f.Orbit.DesiredDistance };
        // A notch every 0.1 s is one every 6 frames: the last comes at 9 s, frame 540, and the 30
        // frames after it let the easing finish.
        for (int i = 0; i < 90 * 6 + 30; i++)
        {
            f.Host.Step();
            Assert.InRange(f.Orbit.DesiredDistance, 0.6f - 1e-5f, 20f + 1e-5f);
            Assert.InRange(f.Orbit.CurrentDistance, 0.6f - 1e-5f, 20f + 1e-5f);
            // The desired distance jumps at a notch and only the current one eases, so each change
            // seen is one notch.
            if (f.Orbit.DesiredDistance != seen[^1]) seen.Add(f.Orbit.DesiredDistance);
        }
        Assert.Equal(limit, f.Orbit.DesiredDistance, 4);
        Assert.Equal(limit, f.Orbit.CurrentDistance, 2);
        Assert.Equal(limit, Vector3.Distance(f.Camera.Position, f.TargetPosition), 2);

        // Before the limit, every notch moves the same share of the distance: far steps are longer.
        var share = HeadlessHost.FrameTime * f.Orbit.zoomRate * InputState.ScrollAxisPerNotch;
        // The last value is left out because the step onto the limit is cut short and no longer
        // has the full share.
        for (int i = 1; i < seen.Count - 1; i++)
            Assert.Equal(share, MathF.Abs(seen[i] - seen[i - 1]) / seen[i - 1], 4);
        // Makes sure the loop above had several steps to check.
        Assert.True(seen.Count > 5);
    }

    [Theory]
    [InlineData(710f, 10f, -80f)] // mouse far up
    [InlineData(10f, 710f, 80f)] // mouse far down
    public void Orbiting_keeps_the_elevation_within_80_degrees_however_far_the_mouse_goes(float fromY, float toY, float limit)
    {
        // The drag covers 700 pixels one way, back and there again, so both limits come into play
        // and the last move ends on the expected one. Alt must be down with the middle button for
        // the drag to orbit.
        var script = $"0 move 640 {fromY}\n0.1 keydown LeftAlt\n0.1 mousedown middle 640 {fromY}\n" +
                     $"0.3 move 640 {toY}\n0.5 move 640 {fromY}\n0.7 move 640 {toY}\n2.5 mouseup middle";
        var f = new Fixture(script);
        for (int i = 0; i < 200; i++)
        {
            f.Host.Step();
            Assert.InRange(f.Orbit.Elevation, -80f, 80f);
            // Elevation is the angle asked for; this is the angle the camera has, worked from its
            // forward axis, which points down when the elevation is positive. The clamp keeps
            // rounding just past 1 from turning Asin into NaN.
            var pitch = MathF.Asin(Math.Clamp(-f.Camera.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.InRange(pitch, -80.01f, 80.01f);
        }
        Assert.Equal(limit, f.Orbit.Elevation, 3);
        // Eased all the way: looking at the target from the elevation asked for, at the same distance.
        var toTarget = Vector3.Normalize(f.TargetPosition - f.Camera.Position);
        Assert.True(Vector3.Dot(f.Camera.Forward, toTarget) > 0.9999f);
        Assert.Equal(MathF.Sin(limit * MathUtil.Deg2Rad), -f.Camera.Forward.Y, 3);
        Assert.Equal(f.Orbit.distance, Vector3.Distance(f.Camera.Position, f.TargetPosition), 3);
    }

    [Fact]
    public void Dragging_with_alt_and_control_zooms_with_the_mouse()
    {
        var script = "0 move 640 400\n0.1 keydown LeftAlt\n0.1 keydown LeftControl\n0.1 mousedown middle 640 400\n" +
                     "0.3 move 640 300\n1.5 mouseup middle";
        var f = new Fixture(script);
        var before = f.Orbit.DesiredDistance;
        var heading = f.Orbit.Heading;
        // Two seconds run past the release at 1.5 s and leave half a second for the distance to
        // ease in.
        f.Host.Step(120);
        // Up is nearer; the orbit angles stay.
        Assert.True(f.Orbit.DesiredDistance < before * 0.7f, $"{f.Orbit.DesiredDistance} from {before}");
        Assert.Equal(f.Orbit.DesiredDistance, Vector3.Distance(f.Camera.Position, f.TargetPosition), 2);
        // Compared exactly: with control held as well, the drag must not touch the heading at all.
        Assert.Equal(heading, f.Orbit.Heading);
    }

    [Fact]
    public void At_time_scale_0_zoom_and_orbit_stand_still_but_panning_moves_the_target_and_the_camera()
    {
        // Alt is let go at 0.4 s while the middle button stays down, so the same drag orbits
        // before that and pans after it.
        var script = "0 move 640 360\n0.1 scroll 3\n0.2 keydown LeftAlt\n0.2 mousedown middle 640 360\n0.3 move 900 200\n" +
                     "0.4 keyup LeftAlt\n0.5 move 640 360\n0.6 mouseup middle";
        var f = new Fixture(script);
        // One frame at normal speed lets the controller start up before time is frozen.
        f.Host.Step();
        f.Host.Runtime.Time.TimeScale = 0f;
        var startCamera = f.Camera.Position;
        var startRotation = f.Camera.Rotation;
        var startTarget = f.TargetPosition;
        var startDistance = f.Orbit.DesiredDistance;

        // With the frame before, this makes 23 frames or about 0.38 s: past the orbit move at 0.3
        // s, short of the Alt release at 0.4 s.
        f.Host.Step(22); // the wheel and the orbit drag
        Assert.Equal(startDistance, f.Orbit.DesiredDistance);
        Assert.True(Vector3.Distance(startCamera, f.Camera.Position) < 1e-5f);
        Assert.True(MathUtil.QuaternionAngle(startRotation, f.Camera.Rotation) < 1e-3f);

        f.Host.Step(20); // the pan drag
        var moved = f.TargetPosition - startTarget;
        Assert.True(moved.Length() > 1f, $"the target moved only {moved}");
        // Dragged left and down: the target goes right and up in the camera's plane, the camera with it.
        Assert.True(Vector3.Dot(moved, f.Camera.Right) > 1f);
        Assert.True(Vector3.Dot(moved, f.Camera.Up) > 1f);
        // The camera moves by the same offset as its target, so distance and angles stay as they
        // were even with no game time passing.
        Assert.True(Vector3.Distance(startCamera + moved, f.Camera.Position) < 1e-3f);
        Assert.Equal(startDistance, f.Orbit.DesiredDistance);
    }

    [Theory]
    [InlineData(-400f, -80f, 80f, -40f)]
    [InlineData(370f, -80f, 80f, 10f)]
    [InlineData(500f, -80f, 80f, 80f)]
    [InlineData(-30f, -80f, 80f, -30f)]
    public void ClampAngle_wraps_one_turn_then_clamps(float angle, float min, float max, float expected)
    {
        // -400 gains a turn and gives -40; 370 loses one and gives 10; 500 becomes 140 and is then
        // cut to 80; -30 is within a turn and the limits and stays.
        Assert.Equal(expected, CameraOrbit.ClampAngle(angle, min, max), 4);
    }
}
