using System.Numerics;
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

/// Small fast shells against thin walls: neither the fast sphere sweep (the default) nor the plain
/// sub-stepping (sweep off) may ever let one through, and a fully bouncy shell must leave with its
/// velocity mirrored about the wall. The sweep has no speed cap, so its table goes past 30.
public class TunnellingTests
{
    public static TheoryData<bool, float, float, float> Shots()
    {
        var data = new TheoryData<bool, float, float, float>();
        foreach (var sweep in new[] { true, false })
        foreach (var speed in sweep ? new[] { 5f, 12f, 20f, 26f, 30f, 60f } : new[] { 5f, 12f, 20f, 26f, 30f })
        foreach (var angle in new[] { 0f, 30f, 60f, 75f })
        foreach (var offset in new[] { 0f, 0.31f, 0.62f, 0.93f })   // fractions of one step's travel
            data.Add(sweep, speed, angle, offset);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_small_fast_sphere_never_passes_through_a_thin_wall_and_bounces_mirrored(bool sweep, float speed, float angleDeg, float offset)
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        f.Physics.SweepFastSpheres = sweep;
        var wall = f.StaticBox("wall", new Vector3(5.15f, 1f, 0f), new Vector3(0.3f, 4f, 60f));   // faces at 5.0 and 5.3
        wall.Material = new PhysicsMaterial(0f, PhysicsMaterial.DefaultFriction);
        var a = angleDeg * MathF.PI / 180f;
        var v0 = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * speed;
        var start = new Vector3(5f - 0.08f - 1.0f - offset * speed * 0.02f, 1f, 0f);
        var shell = f.Ball("shell", start, 0.08f, bounciness: 1f, friction: 0f);
        shell.UseGravity = false;
        shell.AngularDrag = 0f;
        shell.Velocity = v0;

        bool bounced = false, sweptHit = false;
        for (int i = 0; i < 200 && !bounced; i++)
        {
            f.Physics.Step(0.02f);
            sweptHit |= f.Physics.LastSweptHitCount > 0;
            Assert.True(shell.Position.X < 5.15f, $"shell reached x = {shell.Position.X} at step {i}");
            bounced = shell.Velocity.X < 0f && shell.Position.X < 4.8f;
        }
        Assert.True(bounced, $"no bounce: v = {shell.Velocity}, x = {shell.Position.X}");
        var mirrored = new Vector3(-v0.X, 0f, v0.Z);
        var v = shell.Velocity;
        Assert.Equal(speed, v.Length(), speed * 0.02f);
        Assert.True(Vector3.Distance(mirrored, v) < speed * 0.03f, $"left with {v}, expected {mirrored}");
        // Faster than one sub-step's travel: the sweep took the bounce (and the world did not sub-step).
        bool fast = speed * 0.02f > f.Physics.MaxSubStepTravel;
        Assert.Equal(sweep && fast, sweptHit);
    }
}
