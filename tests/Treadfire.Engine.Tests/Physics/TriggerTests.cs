/*
 * Checks that trigger colliders report entry and exit without pushing, and that queries ignore
 * them by default. Two tests drive a tank through or into a zone and compare the ordered lines
 * that a CallbackLog on the entities collects. Another lets a crate fall asleep inside a zone, and
 * the last one casts rays and overlaps with the QueriesHitTriggers switch off and on.
 */
using System.Numerics;
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The zone spans x from 2.5 to 3.5 and the tank is 1 wide, so they overlap while the tank's
    /// centre is between 2 and 4.
    /// </summary>
    private static (PhysicsFixture f, Rigidbody tank, BoxCollider zone, CallbackLog tankLog, CallbackLog zoneLog) ZoneScene()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var zone = f.StaticBox("zone", new Vector3(3f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        zone.IsTrigger = true;
        var zoneLog = zone.Entity.AddComponent<CallbackLog>();
        var tank = f.Tank("tank", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var tankLog = tank.Entity.AddComponent<CallbackLog>();
        return (f, tank, zone, tankLog, zoneLog);
    }

    [Fact]
    public void Driving_through_a_trigger_twice_enters_and_exits_once_per_pass_with_no_push()
    {
        var (f, tank, _, tankLog, zoneLog) = ZoneScene();
        f.Steps(100, _ => tank.Velocity = new Vector3(4f, 0f, 0f));   // x 0 -> 8, through the zone
        Assert.Equal(4f, tank.Velocity.X, 1e-3f);                        // a trigger never pushes back
        Assert.Equal(8f, tank.Position.X, 0.05f);
        f.Steps(100, _ => tank.Velocity = new Vector3(-4f, 0f, 0f));  // and back again

        Assert.Equal(new[] { "tank:tenter:zone", "tank:texit:zone", "tank:tenter:zone", "tank:texit:zone" }, tankLog.Lines);
        Assert.Equal(new[] { "zone:tenter:tank", "zone:texit:tank", "zone:tenter:tank", "zone:texit:tank" }, zoneLog.Lines);
    }

    [Fact]
    public void Disabling_a_trigger_with_something_inside_raises_the_exit()
    {
        var (f, tank, zone, tankLog, _) = ZoneScene();
        // 40 steps at 0.08 each leave the tank at x of about 3.2, inside the zone. The five still
        // steps that follow show that standing there raises neither an exit nor a second entry.
        f.Steps(40, _ => tank.Velocity = new Vector3(4f, 0f, 0f));
        f.Steps(5, _ => tank.Velocity = Vector3.Zero);
        Assert.Equal(new[] { "tank:tenter:zone" }, tankLog.Lines);
        zone.Enabled = false;
        f.Steps(3);
        Assert.Equal(new[] { "tank:tenter:zone", "tank:texit:zone" }, tankLog.Lines);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        var f = new PhysicsFixture();
        f.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var zone = f.StaticBox("zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        zone.IsTrigger = true;
        var crate = f.Entity("crate", new Vector3(0f, 0.5f, 0f));
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        var log = crate.AddComponent<CallbackLog>();
        f.Steps(200);
        Assert.True(rb.IsSleeping);
        // Only lines about the zone are compared, because the crate also rests on the ground. A
        // crate dropped from the trigger's contacts on falling asleep would add an exit line here.
        Assert.Equal(new[] { "crate:tenter:zone" }, log.Lines.Where(l => l.Contains("zone")).ToArray());
    }

    [Fact]
    public void Queries_skip_triggers_unless_told_otherwise()
    {
        var (f, _, zone, _, _) = ZoneScene();
        var blocker = f.StaticBox("wall", new Vector3(6f, 0.5f, 0f), new Vector3(0.5f, 1f, 1f));
        // Starts beyond the tank, whose front is at x = 0.5, so only the zone at 2.5 and the wall
        // at 5.75 lie ahead.
        Assert.True(f.Physics.Raycast(new Vector3(1.5f, 0.5f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(blocker, hit.Collider);
        var found = new List<Collider>();
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(3f, 0.5f, 0f), 0.3f, found));

        // Takes effect for the next query, with no step in between.
        f.Physics.QueriesHitTriggers = true;
        Assert.True(f.Physics.Raycast(new Vector3(1.5f, 0.5f, 0f), Vector3.UnitX, out hit));
        Assert.Same(zone, hit.Collider);
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(3f, 0.5f, 0f), 0.3f, found));
    }
}
