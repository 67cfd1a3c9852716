using System.Numerics;
using Treadfire.Engine.Physics;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public sealed class BodyReuseTests
{
    /// Shells and blasts join the world and leave it by the hundred: a body that joins after another
    /// left takes the engine body and shape the other left behind, and still acts as a new one would:
    /// it starts where it was put, falls onto the floor and rests there.
    [Fact]
    public void Bodies_that_come_and_go_reuse_the_engines_bodies_and_start_afresh()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = f.Ball("Ball", new Vector3(0f, 2f, 0f), 0.25f);
        f.Host.Step(5);
        int landed = 0, cycles = 0;

        void Cycle()
        {
            cycles++;
            // Out of play, moved while away, then back where a new shot would start.
            ball.Entity.SetActive(false);
            ball.Transform.Position = new Vector3(cycles % 5, 1f, 0f);
            ball.Entity.SetActive(true);
            var startedThere = MathF.Abs(ball.Position.X - cycles % 5) < 1e-4f && ball.Position.Y == 1f;
            f.Host.Step(40);
            var p = ball.Position;
            if (startedThere && MathF.Abs(p.Y - 0.25f) < 0.05f && MathF.Abs(p.X - cycles % 5) < 0.1f) landed++;
        }

        for (int i = 0; i < 10; i++) Cycle();
        var bodies = f.Physics.BodyCount;
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 20; i++) Cycle();
        });

        Assert.True(landed == 50, $"{landed} landed; {allocated}; last at {ball.Position}");
        Assert.Equal(bodies, f.Physics.BodyCount);
        // A new engine body and shape made some 1,500 bytes of garbage a cycle; what is left (about 300)
        // is the engine's own record of each new contact with the floor.
        Assert.True(allocated.Least / 20 < 500, $"{allocated.Least / 20} bytes per cycle; {allocated}");
    }
}
