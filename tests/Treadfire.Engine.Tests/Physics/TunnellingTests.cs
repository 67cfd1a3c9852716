using System.Numerics;
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

/// Small fast shells against thin walls: the sub-stepping must never let one through, and a fully
/// bouncy shell must leave with its velocity mirrored about the wall.
public class TunnellingTests
{
    public static TheoryData<float, float, float> Shots()
    {
        var data = new TheoryData<float, float, float>();
        foreach (var speed in new[] { 5f, 12f, 20f, 26f, 30f })
        foreach (var angle in new[] { 0f, 30f, 60f, 75f })
        foreach (var offset in new[] { 0f, 0.31f, 0.62f, 0.93f })   // fractions of one step's travel
            data.Add(speed, angle, offset);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_small_fast_sphere_never_passes_through_a_thin_wall_and_bounces_mirrored(float speed, float angleDeg, float offset)
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var wall = f.StaticBox("wall", new Vector3(5.15f, 1f, 0f), new Vector3(0.3f, 4f, 60f));   // faces at 5.0 and 5.3
        wall.Material = new PhysicsMaterial(0f, PhysicsMaterial.DefaultFriction);
        var a = angleDeg * MathF.PI / 180f;
        var v0 = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * speed;
        var start = new Vector3(5f - 0.08f - 1.0f - offset * speed * 0.02f, 1f, 0f);
        var shell = f.Ball("shell", start, 0.08f, bounciness: 1f, friction: 0f);
        shell.UseGravity = false;
        shell.AngularDrag = 0f;
        shell.Velocity = v0;

        bool bounced = false;
        for (int i = 0; i < 200 && !bounced; i++)
        {
            f.Physics.Step(0.02f);
            Assert.True(shell.Position.X < 5.15f, $"shell reached x = {shell.Position.X} at step {i}");
            bounced = shell.Velocity.X < 0f && shell.Position.X < 4.8f;
        }
        Assert.True(bounced, $"no bounce: v = {shell.Velocity}, x = {shell.Position.X}");
        var mirrored = new Vector3(-v0.X, 0f, v0.Z);
        var v = shell.Velocity;
        Assert.Equal(speed, v.Length(), speed * 0.02f);
        Assert.True(Vector3.Distance(mirrored, v) < speed * 0.03f, $"left with {v}, expected {mirrored}");
    }
}
