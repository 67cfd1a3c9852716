using System.Numerics;
using Treadfire.Game.Enemies;
using Enemies_ = Treadfire.Game.Content.Enemies;
using Treadfire.Testing;

namespace Treadfire.Game.Tests.Enemies;

[Collection(AllocationCollection.Name)]
public sealed class EnemyFrameAllocationTests
{
    /// Walls close round a spot on every side, so a tank there chooses again every tenth of a second.
    private static void Box(EnemyFixture f, Vector3 at)
    {
        f.Wall(at + new Vector3(0f, 0.7f, 0.75f), new Vector3(2f, 1.4f, 0.2f));
        f.Wall(at + new Vector3(0f, 0.7f, -0.75f), new Vector3(2f, 1.4f, 0.2f));
        f.Wall(at + new Vector3(0.75f, 0.7f, 0f), new Vector3(0.2f, 1.4f, 2f));
        f.Wall(at + new Vector3(-0.75f, 0.7f, 0f), new Vector3(0.2f, 1.4f, 2f));
    }

    [Fact]
    public void Choosing_waypoints_sighting_and_holding_fire_allocate_nothing()
    {
        var f = new EnemyFixture(9);
        f.CameraOn(Vector3.Zero);
        // A tank and a hunter boxed in on screen choose again every tenth of a second (16 rays a time)
        // and cast their sighting rays into their walls; a turret in the open on screen has the player
        // hidden behind a wall; one far off screen sees him and holds fire, turning its turret.
        var enemies = new List<EnemyAI>();
        Box(f, new Vector3(-2f, 0f, 0f));
        enemies.Add(f.Enemy(Enemies_.LightTank, new Vector3(-2f, 0f, 0f)));
        Box(f, new Vector3(2f, 0f, 0f));
        enemies.Add(f.Enemy(Enemies_.Hunter, new Vector3(2f, 0f, 0f)));
        enemies.Add(f.Enemy(Enemies_.Turret, new Vector3(0f, 0f, 3f)));
        f.Wall(new Vector3(0f, 0.7f, 6f), new Vector3(12f, 1.4f, 1f));
        f.Player(new Vector3(0f, 0f, 10f));
        var watcher = f.Enemy(Enemies_.Turret, new Vector3(60f, 0f, 10f));
        enemies.Add(watcher);
        f.StepSeconds(2f);

        var choices = 0;
        foreach (var e in enemies) choices -= e.WayPointChoices;
        var allocated = SteadyAllocation.Measure(() => f.Step(150));
        foreach (var e in enemies) choices += e.WayPointChoices;

        Assert.True(choices >= 80, $"{choices} waypoint choices while measuring");
        Assert.True(watcher.playerVisible);
        Assert.Equal(0, watcher.weapons[0].VolleysFired);
        Assert.True(allocated.Least == 0, allocated.ToString());
    }
}
