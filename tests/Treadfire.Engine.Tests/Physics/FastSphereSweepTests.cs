/*
 * Fires small, fast spheres at walls, loose bodies, triggers and each other, and checks what the
 * engine reports and where the spheres end up. Most tests follow one path: build a weightless
 * fixture, place the target, give the shell a velocity, run steps of 0.02 seconds, then read the
 * callback logs or the final state. ShotAtWall can also turn the sweep off, which lets one test
 * hold both ways of stepping to the same events. Pen builds a closed yard of bouncing shells for
 * the long-run and allocation tests. The start distances are chosen against speed times step
 * length, so changing a speed or position may move the hit to another step.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Physics;

/// The fast sphere sweep plays out shell hits itself: the callbacks, pushes, triggers and layer rules
/// must come out as they do when the engine handles the hit through sub-steps.
[Collection(AllocationCollection.Name)]
public class FastSphereSweepTests
{
    // Counts without allocating (the log behaviour builds strings).
    private sealed class CountingTap : Behaviour
    {
        /// <summary>
        /// The count is kept per thread, so a test running on another thread cannot disturb it. It
        /// works only while callbacks run on the thread that resets and reads it.
        /// </summary>
        [ThreadStatic] public static int Enters;
        protected internal override void OnCollisionEnter(Collision c) => Enters++;
    }

    /// <summary>
    /// The wall is 0.3 thick and centred at 5.15, which puts its near face at 5.0. A shell of
    /// radius 0.08 therefore touches when its centre reaches 4.92, after 1.62 of free flight. At
    /// speed 25 it covers 0.5 per step and hits during the fourth step.
    /// </summary>
    private static (PhysicsFixture f, Rigidbody shell, CallbackLog shellLog, CallbackLog wallLog) ShotAtWall(
        bool sweep, float speed, float bounciness)
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        f.Physics.SweepFastSpheres = sweep;
        var wall = f.StaticBox("wall", new Vector3(5.15f, 1f, 0f), new Vector3(0.3f, 4f, 20f));
        wall.Material = new PhysicsMaterial(0f, 0f);
        var wallLog = wall.Entity.AddComponent<CallbackLog>();
        var shell = f.Ball("shell", new Vector3(3.3f, 1f, 0f), 0.08f, bounciness, friction: 0f);
        shell.UseGravity = false;
        var shellLog = shell.Entity.AddComponent<CallbackLog>();
        shell.Velocity = new Vector3(speed, 0f, 0f);
        return (f, shell, shellLog, wallLog);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(25f)]
    [InlineData(30f)]
    public void A_bounce_raises_enter_then_exit_on_both_sides_as_the_sub_stepped_engine_does(float speed)
    {
        var logs = new List<string>[2];
        // Mode 0 runs with the sweep and mode 1 without it. The shell's lines are put before the
        // wall's, so the order between the two receivers is not compared, only the order within
        // each.
        for (int mode = 0; mode < 2; mode++)
        {
            var (f, _, shellLog, wallLog) = ShotAtWall(sweep: mode == 0, speed, bounciness: 1f);
            f.Steps(30);
            var merged = new List<string>();
            merged.AddRange(shellLog.Collapsed());
            merged.AddRange(wallLog.Collapsed());
            logs[mode] = merged;
            // Stay lines are dropped because the two modes need not agree on whether the shell is
            // seen resting between enter and exit.
            Assert.Equal(["shell:enter:wall", "shell:exit:wall", "wall:enter:shell", "wall:exit:shell"],
                merged.Where(l => !l.Contains(":stay:")).ToList());
            if (mode == 0)
            {
                // The shell's side: normal away from the wall, the impact velocity as it arrived.
                Assert.True(Vector3.Distance(shellLog.LastEnterNormal, -Vector3.UnitX) < 1e-3f, $"normal {shellLog.LastEnterNormal}");
                Assert.True(Vector3.Distance(shellLog.LastEnterRelativeVelocity, new Vector3(speed, 0f, 0f)) < 0.01f,
                    $"relative velocity {shellLog.LastEnterRelativeVelocity}");
                Assert.True(Vector3.Distance(wallLog.LastEnterNormal, Vector3.UnitX) < 1e-3f, $"wall normal {wallLog.LastEnterNormal}");
                Assert.Equal(1, shellLog.EnterContacts);
            }
        }
        Assert.Equal(logs[1].Where(l => !l.Contains(":stay:")), logs[0].Where(l => !l.Contains(":stay:")));
    }

    [Fact]
    public void A_dead_shell_that_lands_on_a_wall_stays_in_touch_until_pulled_away()
    {
        var (f, shell, shellLog, _) = ShotAtWall(sweep: true, speed: 25f, bounciness: 0f);
        f.Steps(20);
        Assert.Equal(["shell:enter:wall", "shell:stay:wall"], shellLog.Collapsed());
        // The resting centre should be at 5.0 - 0.08 = 4.92.
        Assert.InRange(shell.Position.X, 4.9f, 4.93f);   // against the face at 5.0, not in it
        Assert.True(shell.Velocity.Length() < 0.05f, $"still moving at {shell.Velocity}");
        // At speed 3 the shell backs off 0.06 per step, so five steps leave a gap of about 0.3,
        // enough to end the contact.
        shell.Velocity = new Vector3(-3f, 0f, 0f);
        f.Steps(5);
        Assert.Equal(["shell:enter:wall", "shell:stay:wall", "shell:exit:wall"], shellLog.Collapsed());
    }

    [Fact]
    public void A_shell_bounces_off_a_turned_wall_along_the_mirrored_direction()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var wall = f.StaticBox("wall", new Vector3(5f, 1f, 0f), new Vector3(0.3f, 4f, 8f));
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);   // faces towards -X-Z... and +X+Z
        var shell = f.Ball("shell", new Vector3(1f, 1f, 0f), 0.08f, bounciness: 1f, friction: 0f);
        shell.UseGravity = false;
        // Freezing height and spin keeps the bounce in the XZ plane, so all the speed must show up
        // in the mirrored direction.
        shell.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        shell.Velocity = new Vector3(28f, 0f, 0f);
        f.Steps(12);
        // Mirroring is v - 2(v·n)n. With v = (28, 0, 0) and n = (-1, 0, 1)/sqrt2, v·n is
        // -28/sqrt2, so the result is (28 - 28, 0, 28).
        var v = shell.Velocity;
        // The face's normal is (-1, 0, 1)/sqrt2 turned by 45 degrees: +X comes back along +Z.
        Assert.True(Vector3.Distance(v, new Vector3(0f, 0f, 28f)) < 0.5f, $"left with {v}");
        Assert.Equal(1f, shell.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_loose_body_hit_by_a_shell_takes_the_push_and_momentum_is_kept()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var crate = f.Entity("crate", new Vector3(5f, 1f, 0f));
        crate.AddComponent<BoxCollider>().Material = new PhysicsMaterial(0f, 0f);
        var crateBody = crate.AddComponent<Rigidbody>();
        crateBody.Mass = 1f;
        var shell = f.Ball("shell", new Vector3(2f, 1f, 0f), 0.08f, bounciness: 1f, friction: 0f);
        shell.UseGravity = false;
        shell.Mass = 0.1f;
        shell.Velocity = new Vector3(30f, 0f, 0f);
        f.Steps(10);
        // Elastic: the crate leaves at 2 x 0.1 x 30 / 1.1, the shell comes back.
        Assert.InRange(crateBody.Velocity.X, 5.0f, 5.9f);
        // For an elastic hit the shell should leave at (0.1 - 1) / 1.1 x 30, about -24.5.
        Assert.True(shell.Velocity.X < -20f, $"shell {shell.Velocity}");
        // The crate's mass is 1, so its velocity is also its momentum. The total before the hit is
        // 0.1 x 30 = 3.
        var momentum = 0.1f * shell.Velocity.X + crateBody.Velocity.X;
        Assert.Equal(3f, momentum, 0.15f);
    }

    [Fact]
    public void A_shell_crossing_a_thin_trigger_within_one_step_enters_and_leaves_it_once()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var zone = f.StaticBox("zone", new Vector3(5f, 1f, 0f), new Vector3(0.05f, 4f, 4f));
        zone.IsTrigger = true;
        var zoneLog = zone.Entity.AddComponent<CallbackLog>();
        var shell = f.Ball("shell", new Vector3(3.1f, 1f, 0f), 0.08f, 1f, 0f);
        shell.UseGravity = false;
        shell.Velocity = new Vector3(30f, 0f, 0f);
        f.Steps(15);
        // The raw lines are compared, not the collapsed ones, so a second enter or exit in a row
        // would fail the test.
        Assert.Equal(["zone:tenter:shell", "zone:texit:shell"], zoneLog.Lines);
        Assert.True(shell.Velocity.X > 29f, "a trigger never stops a shell");
    }

    [Fact]
    public void A_shell_passes_through_a_wall_on_a_layer_that_its_layer_ignores()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        f.Physics.IgnoreLayerCollision(TestLayers.PlayerBullet, TestLayers.Obstacle);
        var wall = f.StaticBox("wall", new Vector3(5f, 1f, 0f), new Vector3(0.3f, 4f, 4f), TestLayers.Obstacle);
        var wallLog = wall.Entity.AddComponent<CallbackLog>();
        var shell = f.Ball("shell", new Vector3(3f, 1f, 0f), 0.08f, 1f, 0f);
        // Ball takes no layer and creates its entity on Default, so the layer must be changed
        // before the first step.
        shell.Entity.Layer = TestLayers.PlayerBullet;
        shell.UseGravity = false;
        shell.Velocity = new Vector3(30f, 0f, 0f);
        f.Steps(10);
        // Unhindered, the shell travels 10 x 0.6 = 6 and ends near 9, well beyond the wall's far
        // face at 5.15.
        Assert.True(shell.Position.X > 7f, $"stopped at {shell.Position.X}");
        Assert.Empty(wallLog.Lines);
    }

    [Fact]
    public void A_shell_bouncing_between_close_walls_every_step_never_falls_asleep()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        f.StaticBox("left", new Vector3(-0.4f, 1f, 0f), new Vector3(0.3f, 4f, 4f)).Material = new PhysicsMaterial(1f, 0f);
        f.StaticBox("right", new Vector3(0.4f, 1f, 0f), new Vector3(0.3f, 4f, 4f)).Material = new PhysicsMaterial(1f, 0f);
        var shell = f.Ball("shell", new Vector3(0f, 1f, 0f), 0.08f, 1f, 0f);
        shell.UseGravity = false;
        // The inner faces are at -0.25 and 0.25, which leaves the centre 0.34 of free travel. At
        // speed 20 the shell covers 0.4 per step, so it meets at least one wall in every step.
        shell.Velocity = new Vector3(20f, 0f, 0f);
        f.Steps(150);   // three seconds: well past the engine's one second towards sleep
        Assert.False(shell.IsSleeping);
        Assert.Equal(20f, shell.Velocity.Length(), 0.4f);
        Assert.InRange(shell.Position.X, -0.17f, 0.17f);
    }

    // Twenty shells bouncing off each other and the walls of a closed pen.
    private static (PhysicsFixture f, List<Rigidbody> shells) Pen(int seed = 1)
    {
        var f = new PhysicsFixture(seed);
        f.Physics.Gravity = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            // Walls sit at +X, +Z, -X and -Z in turn; even ones run along Z and odd ones along X.
            // Their length of 12.3 is the 12 between opposite centres plus one thickness, so the
            // corners are closed. The inner faces are at 5.85.
            var a = i * MathF.PI / 2f;
            f.StaticBox($"wall{i}", new Vector3(MathF.Cos(a) * 6f, 1f, MathF.Sin(a) * 6f),
                i % 2 == 0 ? new Vector3(0.3f, 4f, 12.3f) : new Vector3(12.3f, 4f, 0.3f)).Material = new PhysicsMaterial(1f, 0f);
        }
        var rng = f.Runtime.Random;
        var shells = new List<Rigidbody>();
        for (int i = 0; i < 20; i++)
        {
            // Starts stay within 4 of the middle, clear of the walls, and all at height 1. With
            // height frozen below, the shells share one plane and can meet.
            var shell = f.Ball($"shell{i}", new Vector3(rng.Range(-4f, 4f), 1f, rng.Range(-4f, 4f)), 0.08f, 1f, 0f);
            shell.UseGravity = false;
            shell.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            shell.Entity.AddComponent<CountingTap>();
            var a = rng.Range(0f, MathF.Tau);
            shell.Velocity = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 25f;
            shells.Add(shell);
        }
        return (f, shells);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void Shells_knocking_into_each_other_in_a_closed_pen_never_get_out(int seed)
    {
        var (f, shells) = Pen(seed);
        for (int i = 0; i < 3000; i++)
        {
            f.Physics.Step(0.02f);
            // Checking every tenth step is enough: an escaped shell has no gravity or outer wall
            // to bring it back, so it would still be outside at the next check.
            if (i % 10 != 0) continue;
            foreach (var s in shells)
                // Never past the middle of a wall (slow ones may dip into a face for a step, as in the engine).
                Assert.True(MathF.Abs(s.Position.X) < 6f && MathF.Abs(s.Position.Z) < 6f, $"{s.Entity.Name} out at {s.Position} in step {i}");
        }
    }

    [Fact]
    public void A_steady_step_with_bouncing_shells_allocates_nothing()
    {
        var (f, _) = Pen();
        f.Steps(3000);   // lists and the engine's pools grow to their working size
        int hits = 0;
        // Reset after the warm-up, so that only hits from the measured steps count.
        CountingTap.Enters = 0;
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 250; i++)
            {
                f.Physics.Step(0.02f);
                // Added up after each step, because the next step replaces the count.
                hits += f.Physics.LastSweptHitCount;
            }
        });
        Assert.True(allocated.Least == 0, allocated.ToString());
        // Zero allocation means little if nothing happened, so these two checks prove that sweeps
        // and callbacks really ran while measuring.
        Assert.True(hits > 10, $"only {hits} swept hits");
        Assert.True(CountingTap.Enters > 10, $"only {CountingTap.Enters} enters");
    }
}
