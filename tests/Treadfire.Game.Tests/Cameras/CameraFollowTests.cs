/*
 * Steps a CameraFollow through a headless host frame by frame and checks where it settles, how it
 * eases and how view switches run. Each test builds its own fixture, which loads an empty scene,
 * adds a target and a camera from the battle template and links the two. The test then changes the
 * target, the follow fields or the time scale, steps the host and reads the camera's transform.
 * The expected numbers take a step as 1/60 s, so 600 steps are ten seconds of settling and 6 are a
 * tenth of a second. Tests of easing settle the camera first, so that only the change under test
 * is measured.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Cameras;
using Treadfire.Game.Content;

namespace Treadfire.Game.Tests.Cameras;

public sealed class CameraFollowTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new(new RuntimeOptions { Log = Log.Silent, Seed = 3 });
        public readonly Entity Target;
        public readonly CameraFollow Follow;

        public Fixture(float targetYaw = 0f)
        {
            // The scene must be in the build before it can be loaded by index 0. Its builder is
            // empty: the target and camera are added to the active scene afterwards.
            Host.Runtime.Scenes.AddToBuild("fixture", _ => { });
            Host.Runtime.Scenes.LoadImmediately(0);
            var scene = Host.Runtime.ActiveScene;
            Target = scene.CreateEntity("Tank");
            Target.Transform.Rotation = MathUtil.Yaw(targetYaw);
            var cam = scene.Instantiate(BattleCameraTemplate.Template);
            Follow = cam.GetComponent<CameraFollow>()!;
            // Linked before the first step, because a follow camera without a target stays where
            // it is.
            Follow.target = Target;
        }

        /// <summary>
        /// Heading in degrees as the Euler angles give it; the tests expect 350 here, not -10, so
        /// differences go through DeltaAngle.
        /// </summary>
        public float CameraYaw => Follow.Transform.EulerAngles.Y;
    }

    [Fact]
    public void Camera_sits_behind_and_above_the_target_and_looks_at_it()
    {
        var f = new Fixture(90f);
        f.Target.Transform.Position = new Vector3(3f, 0f, 2f);
        // At 3/60 of the remaining angle a frame, 0.95 to the power 600 is practically nothing, so
        // the pose is the settled one.
        f.Host.Step(600);
        var cam = f.Follow.Transform;
        // Heading 90 faces +X, so "behind" is towards -X.
        AssertNear(new Vector3(3f - f.Follow.distance, f.Follow.height, 2f), cam.Position, 1e-2f);
        var toTarget = Vector3.Normalize(f.Target.Transform.Position - cam.Position);
        // A dot product of 0.9999 between unit vectors allows about 0.8 degrees off the line to
        // the target.
        Assert.True(Vector3.Dot(cam.Forward, toTarget) > 0.9999f);
        // A camera without roll has a level right axis, whatever its heading and pitch.
        Assert.True(MathF.Abs(cam.Right.Y) < 1e-4f, "the camera never rolls");
    }

    [Fact]
    public void Heading_going_from_350_to_10_turns_the_camera_through_20_degrees()
    {
        var f = new Fixture(350f);
        f.Host.Step(600);
        Assert.Equal(350f, f.CameraYaw, 1);

        f.Target.Transform.Rotation = MathUtil.Yaw(10f);
        var turned = 0f;
        var previous = f.CameraYaw;
        for (int i = 0; i < 300; i++)
        {
            f.Host.Step();
            // DeltaAngle gives the signed short way, so passing from 359 to 1 counts as +2; a
            // plain difference would read -358 and fail the check below.
            var step = MathUtil.DeltaAngle(previous, f.CameraYaw);
            Assert.True(step >= -1e-3f, $"frame {i}: turned back by {step}");
            turned += step;
            previous = f.CameraYaw;
        }
        // The sum of the steps tells a 20 degree turn from one of 340 the other way, which would
        // end on the same heading.
        Assert.Equal(20f, turned, 1);
        Assert.Equal(10f, f.CameraYaw, 1);

        // The first frame covers rotationDamping x dt of the remaining 20 degrees.
        var g = new Fixture(350f);
        g.Host.Step(600);
        g.Target.Transform.Rotation = MathUtil.Yaw(10f);
        g.Host.Step();
        // 20 x 3 / 60 is 1 degree, so the heading after one frame is 351. A second fixture is used
        // because the first has already finished its turn.
        Assert.Equal(20f * 3f / 60f, MathUtil.DeltaAngle(350f, g.CameraYaw), 2);
    }

    [Fact]
    public void Height_eases_towards_the_target_height()
    {
        var f = new Fixture();
        f.Host.Step(600);
        var start = f.Follow.Transform.Position.Y;
        f.Target.Transform.Position = new Vector3(0f, 2f, 0f);
        f.Host.Step();
        var wanted = 2f + f.Follow.height;
        // One frame closes heightDamping/60 of the gap. The camera had settled at the follow
        // height over a target at 0, so the gap is 2.
        var expected = start + (wanted - start) * (f.Follow.heightDamping / 60f);
        Assert.Equal(expected, f.Follow.Transform.Position.Y, 3);
        f.Host.Step(600);
        Assert.Equal(wanted, f.Follow.Transform.Position.Y, 2);
    }

    [Fact]
    public void Frozen_time_keeps_heading_and_height_but_not_the_distance()
    {
        var f = new Fixture(0f);
        f.Host.Step(600);
        var yaw = f.CameraYaw;
        var y = f.Follow.Transform.Position.Y;
        f.Host.Runtime.Time.TimeScale = 0f;
        f.Target.Transform.Rotation = MathUtil.Yaw(120f);
        // Heading and height ease by a share of the frame's time, which is zero here, while the
        // distance is applied in full. With heading 0 and the target at the origin, 7 behind means
        // Z = -7.
        f.Follow.distance = 7f;
        f.Host.Step(30);
        Assert.Equal(yaw, f.CameraYaw, 2);
        Assert.Equal(y, f.Follow.Transform.Position.Y, 4);
        Assert.Equal(-7f, f.Follow.Transform.Position.Z, 3);
    }

    [Fact]
    public void Without_a_target_the_camera_does_not_move()
    {
        var f = new Fixture();
        f.Follow.target = null;
        // The pose is compared as a tuple without tolerance, so even a tiny drift fails.
        var pose = (f.Follow.Transform.Position, f.Follow.Transform.Rotation);
        f.Host.Step(60);
        Assert.Equal(pose, (f.Follow.Transform.Position, f.Follow.Transform.Rotation));
    }

    [Fact]
    public void A_view_switch_eases_linearly_over_a_fifth_of_a_second_of_game_time()
    {
        var f = new Fixture();
        f.Follow.distance = 10f;
        f.Follow.height = 5f;
        // Time is frozen before the switch is asked for, so none of its fifth of a second can pass
        // early.
        f.Host.Runtime.Time.TimeScale = 0f;
        f.Follow.TweenToView(1);
        f.Host.Step(30);
        // Frozen: the switch waits for play.
        Assert.Equal(10f, f.Follow.distance);
        Assert.Equal(5f, f.Follow.height);

        f.Host.Runtime.Time.TimeScale = 1f;
        f.Host.Step(6);
        // Six frames are 0.1 s, half the switch: the distance is 10 - 3.35 = 6.65 and the height
        // 5.25.
        Assert.Equal(10f + (3.3f - 10f) * 0.5f, f.Follow.distance, 2);
        Assert.Equal(5f + (5.5f - 5f) * 0.5f, f.Follow.height, 2);
        f.Host.Step(6);
        Assert.Equal(3.3f, f.Follow.distance, 4);
        Assert.Equal(5.5f, f.Follow.height, 4);
    }

    [Fact]
    public void Two_view_presses_within_a_fifth_of_a_second_end_on_the_second_view()
    {
        var f = new Fixture();
        // These are already view 2's values, so the first press leads away from them and the
        // second has to bring them back.
        f.Follow.distance = 2.7f;
        f.Follow.height = 4f;
        f.Follow.TweenToView(1);
        f.Host.Step(6);
        var midDistance = f.Follow.distance;
        var midHeight = f.Follow.height;
        // Halfway from 2.7 to 3.3 is 3.0; the range shows that the first switch is under way but
        // not finished when the second is pressed.
        Assert.InRange(midDistance, 2.8f, 3.2f);

        f.Follow.TweenToView(2);
        // Both pairs write while the first runs, the later pair last: the camera heads from where the
        // first had got to straight for view 2, without a jump and without turning back to view 1.
        var previous = midDistance;
        for (int i = 0; i < 12; i++)
        {
            f.Host.Step();
            // (In its first frame the later pair starts from what the earlier one has just written.)
            if (i > 0) Assert.True(f.Follow.distance <= previous + 1e-5f, $"frame {i}: {f.Follow.distance} after {previous}");
            // Going back about 0.3 in 12 frames takes some 0.025 to 0.03 a frame, so 0.05 passes
            // the easing and catches a jump.
            Assert.True(MathF.Abs(previous - f.Follow.distance) < 0.05f, $"frame {i}: jumped from {previous} to {f.Follow.distance}");
            previous = f.Follow.distance;
        }
        Assert.True(f.Follow.height < midHeight);
        f.Host.Step(20);
        Assert.Equal(2.7f, f.Follow.distance, 4);
        Assert.Equal(4f, f.Follow.height, 4);
        // Both pairs have run out by now; a tween still active could go on writing over the
        // settled view.
        Assert.Equal(0, f.Host.Runtime.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(1, 3.3f, 5.5f)]
    [InlineData(2, 2.7f, 4f)]
    public void View_presets(int view, float distance, float height)
    {
        Assert.Equal(distance, CameraFollow.ViewDistance(view));
        Assert.Equal(height, CameraFollow.ViewHeight(view));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        // The tolerance is on the distance between the points, not on each axis.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
