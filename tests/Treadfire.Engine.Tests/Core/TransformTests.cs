/*
 * Checks the conventions game code relies on for transforms, rounding and random ranges. Angles
 * are in degrees, forward is +Z and right is +X at rest, and positive yaw turns the first towards
 * the second. The transform tests never step the runtime, so poses must be up to date as soon as
 * they are set.
 */
using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Tests.Core;

public sealed class TransformTests
{
    private static Scene NewScene()
    {
        var rt = new Runtime(new RuntimeOptions { Log = Log.Silent });
        rt.Scenes.AddToBuild("empty", _ => { });
        rt.Scenes.LoadImmediately(0);
        return rt.ActiveScene;
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    public void Positive_yaw_turns_forward_towards_the_right(float yaw, float x, float z)
    {
        var e = NewScene().CreateEntity("t");
        e.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Assert.Equal(x, e.Transform.Forward.X, 4);
        Assert.Equal(z, e.Transform.Forward.Z, 4);
        // Yaw reads back between 0 and 360: 270 stays 270 and does not become -90.
        Assert.Equal(yaw % 360f, e.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Child_world_pose_follows_the_parent_and_survives_reparenting()
    {
        var scene = NewScene();
        var parent = scene.CreateEntity("p");
        var child = scene.CreateEntity("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The parent's turn carries the child's offset (0, 0, 2) to (2, 0, 0), and adding the
        // parent's (10, 0, 0) gives (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);
        AssertNear(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Detaching keeps the world pose, so the local position has to change from (0, 0, 2) to
        // (12, 0, 0).
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Fact]
    public void Look_at_keeps_world_up()
    {
        var e = NewScene().CreateEntity("cam");
        e.Transform.Position = new Vector3(0, 10, -10);
        e.Transform.LookAt(Vector3.Zero);
        AssertNear(Vector3.Normalize(new Vector3(0, -1, 1)), e.Transform.Forward);
        // Looking down at 45 degrees leaves Up.Y near 0.707, and a level Right means the view has
        // no roll.
        Assert.True(e.Transform.Up.Y > 0.5f);
        Assert.Equal(0f, e.Transform.Right.Y, 4);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(89.6f, 90)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected) =>
        Assert.Equal(expected, MathUtil.RoundToInt(value));

    [Fact]
    public void Random_ranges_follow_the_game_conventions()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 2000; i++)
        {
            var f = a.Range(2f, 4f);
            Assert.InRange(f, 2f, 4f);
            Assert.Equal(f, b.Range(2f, 4f));
            var n = a.Range(0, 3);
            // The upper end is left out for integers: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            // Draws the same from b, to keep both generators at the same point for the next
            // comparison.
            b.Range(0, 3);
        }
        // An empty integer range returns its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }

    /// <summary>
    /// Rotations leave small float errors, so points count as equal when less than 0.0001 apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
