/*
 * Checks how enemy tanks choose and follow waypoints, by placing them in a small physics scene and
 * stepping it by hand. Each test builds its own EnemyFixture, puts enemies, walls, crates or a
 * player into it, and steps before reading anything, because the first choice is made during a
 * step. The choice itself is then read back from the enemy's waypoint, body direction and
 * WayPointChoices counter. Where a test needs a choice at a given moment, it calls the non-public
 * ChangeTargetWayPoint through reflection.
 */
using System.Numerics;
using System.Reflection;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tests.Projectiles;
using Enemies_ = Treadfire.Game.Content.Enemies;

namespace Treadfire.Game.Tests.Enemies;

/// How enemies find their way: the 16 headings, waypoint legs, closed and boxed-in headings, the 0.1 s
/// limit on choices, turrets, pausing, chasing, re-targeting on contact and the driving speed.
[Collection(BattleSingletons.Name)]
public sealed class EnemyNavigationTests
{
    /// <summary>
    /// The method is looked up by its name as text, so renaming it still compiles. The lookup then
    /// yields null, and the tests that invoke it fail with a null reference.
    /// </summary>
    private static readonly MethodInfo ChangeTarget =
        typeof(EnemyAI).GetMethod("ChangeTargetWayPoint", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>
    /// Half the Z size of the collider's bounds. It is the amount by which the tests expect a leg
    /// to stop short of what its ray measured.
    /// </summary>
    private static float HalfDepth(EnemyAI ai) => ai.GetComponent<Collider>()!.Bounds.Size.Z * 0.5f;

    /// Heading of a horizontal vector in degrees from ahead, towards the right.
    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// Order matters here as well as the set of angles: ahead, back, left and right come first,
    /// then the diagonals, then the eight headings between them. The 22.5 degree spacing shows only
    /// once the angles are sorted.
    /// </summary>
    [Fact]
    public void The_sixteen_headings_come_in_their_fixed_order_22_5_degrees_apart()
    {
        var f = new EnemyFixture();
        var ai = f.Enemy(Enemies_.LightTank, Vector3.Zero);
        f.Step();
        float[] expected = [0f, 180f, -90f, 90f, -45f, 45f, -135f, 135f, -22.5f, 22.5f, -67.5f, 67.5f, -157.5f, 157.5f, -112.5f, 112.5f];
        Assert.Equal(16, ai.directions.Length);
        for (int i = 0; i < 16; i++)
        {
            Assert.Equal(1f, ai.directions[i].Length(), 5);
            Assert.Equal(0f, ai.directions[i].Y);
            // Compared as an angle difference and not as plain numbers, since straight back may
            // come out of Atan2 as 180 or -180 and both are the same heading.
            Assert.Equal(0f, MathUtil.DeltaAngle(expected[i], Heading(ai.directions[i])), 3);
        }
    }

    /// <summary>
    /// Three seeds with six tanks each give eighteen independent choices, so the rule is not proved
    /// by one lucky heading.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Open_ground_gives_legs_of_the_full_ray_less_half_the_hull_in_one_of_the_headings(int seed)
    {
        var f = new EnemyFixture(seed);
        // Far enough apart that no ray of one reaches another.
        var enemies = new List<EnemyAI>();
        for (int i = 0; i < 6; i++) enemies.Add(f.Enemy(Enemies_.LightTank, new Vector3(i * 40f, 0f, 0f)));
        f.Step();
        foreach (var ai in enemies)
        {
            Assert.True(ai.hasTargetPoint);
            var from = ai.body.Transform.Position;
            // The leg starts at the body's position, not the root's. With nothing in the way the
            // ray has its full length, and half the hull is taken off it.
            Assert.Equal(ai.maxMoveDistance - HalfDepth(ai), Vector3.Distance(from, ai.targetWayPoint), 3);
            Assert.Equal(ai.Transform.Position.Y, ai.targetWayPoint.Y);
            var heading = Heading(ai.targetWayPoint - from);
            // IEEERemainder gives the signed distance to the nearest multiple of 22.5. A heading
            // of 67.4 yields -0.1, where the % operator would yield 22.4 and look like a large
            // error.
            Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(heading, 22.5f)), 2);
            Assert.Equal(1f, ai.bodyDirection.Length(), 4);
        }
    }

    [Fact]
    public void An_obstacle_nearer_than_the_shortest_leg_closes_its_heading_and_is_named_in_the_debug_log()
    {
        var f = new EnemyFixture();
        // A thin post whose face is 0.9 ahead: only the straight-ahead ray meets it.
        f.Wall(new Vector3(0f, 0.5f, 1.0f), new Vector3(0.2f, 1f, 0.2f), "Post");
        // Debugging is switched on while the enemy is being set up, so that it is already on when
        // the first step makes the choice whose log lines are checked.
        var ai = f.Enemy(Enemies_.LightTank, Vector3.Zero, a => a.isDebugging = true);
        f.Step();
        Assert.Contains("[info] Post", f.Log.Lines);
        // Fifteen rays met nothing, so no distances were written.
        Assert.Single(f.Log.Lines, l => l.StartsWith("[info] ", StringComparison.Ordinal));

        // Many choices: none of them ever heads straight ahead.
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Waiting a tenth of a second before each call gets past the limit on choices; without
            // it most of the 200 calls would do nothing.
            f.StepSeconds(0.1f);
            // The tank has driven a little during the wait. Root and body both go back to the
            // origin, so the post is again 0.9 ahead and the waypoint, read as a vector from the
            // origin, gives the heading directly.
            ai.Transform.Position = Vector3.Zero;
            ai.body.Transform.Position = Vector3.Zero;
            ChangeTarget.Invoke(ai, null);
            // Turns the heading into a whole number of 22.5 degree steps: 45 becomes 2 and -157.5
            // becomes -7. Rounding absorbs the small float error that would otherwise make one
            // heading count as several.
            seen.Add((int)MathF.Round(Heading(ai.targetWayPoint) / 22.5f));
        }
        Assert.DoesNotContain(0, seen);
        // All sixteen headings but the closed one must turn up, which shows that the post closes
        // its own heading and leaves its neighbours open.
        Assert.Equal(15, seen.Count);
    }

    [Fact]
    public void A_far_obstacle_shortens_the_leg_to_a_random_length_and_logs_its_distance()
    {
        // The near faces stand at 5.5 - 0.5 = 5 units, so a straight ray measures 5 and a diagonal
        // one, running into a corner, 5 × √2, about 7.07.
        var f = new EnemyFixture(4);
        // Walls on every side, 5 units out: every heading hits one.
        f.Wall(new Vector3(0f, 0.7f, 5.5f), new Vector3(20f, 1.4f, 1f));
        f.Wall(new Vector3(0f, 0.7f, -5.5f), new Vector3(20f, 1.4f, 1f));
        f.Wall(new Vector3(5.5f, 0.7f, 0f), new Vector3(1f, 1.4f, 20f));
        f.Wall(new Vector3(-5.5f, 0.7f, 0f), new Vector3(1f, 1.4f, 20f));
        var ai = f.Enemy(Enemies_.LightTank, Vector3.Zero, a => a.isDebugging = true);
        f.Step();
        Assert.Contains("[info] 5", f.Log.Lines);
        var leg = Vector3.Distance(Vector3.Zero, ai.targetWayPoint);
        // The length is random, so only its limits can be checked: the shortest leg allowed, and
        // the longest ray less half the hull. The last 0.001 allows for float rounding.
        Assert.InRange(leg, ai.minMoveDistance, 5f * MathF.Sqrt(2f) - HalfDepth(ai) + 1e-3f);
    }

    [Fact]
    public void Boxed_in_on_every_side_the_enemy_stays_put_and_tries_again_every_tenth_of_a_second()
    {
        var f = new EnemyFixture();
        // Four walls 0.65 from the hull centre: the diagonal rays meet the corners at 0.92.
        f.Wall(new Vector3(0f, 0.7f, 0.75f), new Vector3(2f, 1.4f, 0.2f));
        f.Wall(new Vector3(0f, 0.7f, -0.75f), new Vector3(2f, 1.4f, 0.2f));
        f.Wall(new Vector3(0.75f, 0.7f, 0f), new Vector3(0.2f, 1.4f, 2f));
        f.Wall(new Vector3(-0.75f, 0.7f, 0f), new Vector3(0.2f, 1.4f, 2f));
        var ai = f.Enemy(Enemies_.LightTank, Vector3.Zero);
        f.Step();
        // The enemy stands at the origin, so a zero waypoint gives it nowhere to go, and the zero
        // direction gives it no heading to drive on.
        Assert.Equal(Vector3.Zero, ai.targetWayPoint);
        Assert.Equal(Vector3.Zero, ai.bodyDirection);

        // WayPointChoices goes up even when a try finds every heading closed, so a change in it
        // marks the physics time of each retry.
        var times = new List<float>();
        var last = ai.WayPointChoices;
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            if (ai.WayPointChoices != last) times.Add(f.Runtime.Time.FixedTime);
            last = ai.WayPointChoices;
        }
        // 120 frames of 1/60 s make 2 s. A retry every 0.1 s gives 20 and one every 0.12 s about
        // 16, so 15 to 20 covers both with a little room.
        Assert.InRange(times.Count, 15, 20);
        // A gap may exceed 0.1 s because retries fall on physics steps: the first step past the
        // limit can come up to 0.02 s late.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.1f - 1e-4f, 0.12f + 1e-4f);
        Assert.Equal(0f, EnemyFixture.Flat(ai.Transform.Position, Vector3.Zero), 3);
    }

    [Fact]
    public void Two_waypoint_choices_asked_for_within_a_tenth_of_a_second_happen_once()
    {
        var f = new EnemyFixture();
        var ai = f.Enemy(Enemies_.LightTank, Vector3.Zero);
        f.Step();
        // Lets the limit started by the first step's own choice run out, so that the next call is
        // free to choose.
        f.StepSeconds(0.2f);
        var choices = ai.WayPointChoices;
        ChangeTarget.Invoke(ai, null);
        var target = ai.targetWayPoint;
        ChangeTarget.Invoke(ai, null);
        f.StepSeconds(0.05f);
        ChangeTarget.Invoke(ai, null);
        // Three calls, one choice: the second came at the same moment as the first and the third
        // 0.05 s later, both inside the limit.
        Assert.Equal(choices + 1, ai.WayPointChoices);
        Assert.Equal(target, ai.targetWayPoint);
        // 0.05 s and 0.06 s add up to 0.11 s since the choice that counted. The refused calls in
        // between must not have restarted the limit, or this one would be refused too.
        f.StepSeconds(0.06f);
        ChangeTarget.Invoke(ai, null);
        Assert.Equal(choices + 2, ai.WayPointChoices);
    }

    [Fact]
    public void A_turret_never_moves_or_turns_even_when_rammed_and_shoved()
    {
        var f = new EnemyFixture();
        var turret = f.Enemy(Enemies_.Turret, Vector3.Zero);
        var ram = f.Player(new Vector3(0f, 0f, -3f));
        var ramBody = ram.GetComponent<Rigidbody>()!;
        f.Step();
        var hullRotation = turret.body.Transform.Rotation;
        Assert.False(turret.hasTargetPoint);
        Assert.Equal(Vector3.Zero, turret.bodyDirection);
        Assert.Equal(RigidbodyConstraints.FreezeAll, turret.GetComponent<Rigidbody>()!.Constraints);

        for (int i = 0; i < 90; i++)
        {
            // The speed is set again every frame because the collision takes it away. At 6 units a
            // second the ram covers its 3 units of run-up early in the 90 frames and pushes from
            // then on.
            ramBody.Velocity = new Vector3(0f, 0f, 6f);
            turret.GetComponent<Rigidbody>()!.AddForce(new Vector3(50f, 0f, 20f), ForceMode.Impulse);
            f.Step();
        }
        // Exact equality is meant: frozen constraints must cancel the impulses entirely, not just
        // keep the drift small.
        Assert.Equal(Vector3.Zero, turret.Transform.Position);
        Assert.Equal(Vector3.Zero, turret.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(hullRotation, turret.body.Transform.Rotation);
        Assert.Equal(0, turret.WayPointChoices);
    }

    [Fact]
    public void Pausing_stops_every_enemy_at_once_and_resuming_drives_on_to_the_same_waypoint()
    {
        var f = new EnemyFixture(5);
        var enemies = new List<EnemyAI>();
        for (int i = 0; i < 3; i++) enemies.Add(f.Enemy(Enemies_.LightTank, new Vector3(i * 40f, 0f, 0f)));
        f.StepSeconds(0.5f);
        // Vectors are copied by value, so these lists keep the course as it was before the pause,
        // to compare with after it.
        var targets = enemies.ConvertAll(e => e.targetWayPoint);
        var directions = enemies.ConvertAll(e => e.bodyDirection);

        // The match holds still for two seconds after its end with the clock running: enemies stop on
        // the very next physics step.
        f.Gameplay.SetGameState(Gameplay.GameState.Paused);
        f.Step();
        var held = enemies.ConvertAll(e => e.Transform.Position);
        var hulls = enemies.ConvertAll(e => e.body.Transform.Rotation);
        f.StepSeconds(1f);
        for (int i = 0; i < enemies.Count; i++)
        {
            Assert.Equal(Vector3.Zero, enemies[i].GetComponent<Rigidbody>()!.Velocity);
            Assert.Equal(held[i], enemies[i].Transform.Position);
            Assert.Equal(hulls[i], enemies[i].body.Transform.Rotation);
        }

        // The real pause freezes the clock as well.
        f.Gameplay.SetGameState(Gameplay.GameState.Playing);
        // No step runs between leaving the first pause and entering this one, so the enemies still
        // stand at the positions in held.
        f.Gameplay.SetPaused(true);
        f.StepSeconds(1f);
        for (int i = 0; i < enemies.Count; i++) Assert.Equal(held[i], enemies[i].Transform.Position);
        f.Gameplay.SetPaused(false);
        f.StepSeconds(0.5f);
        for (int i = 0; i < enemies.Count; i++)
        {
            Assert.Equal(targets[i], enemies[i].targetWayPoint);
            var moved = enemies[i].Transform.Position - held[i];
            // Half a second at 1.5 units a second is 0.75 units, so 0.5 leaves room for getting
            // under way again.
            Assert.True(moved.Length() > 0.5f, $"enemy {i} drives on");
            // A dot product of 1 between unit vectors means the same direction: the tank went on
            // along its old line and did not turn off.
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(moved), directions[i]), 3);
        }
    }

    [Fact]
    public void A_hunter_drives_at_a_player_it_sees_and_keeps_its_heading_when_he_hides()
    {
        var f = new EnemyFixture(8);
        var hunter = f.Enemy(Enemies_.Hunter, Vector3.Zero);
        var player = f.Player(new Vector3(6f, 0f, 6f));
        f.Step(3);
        // The hunter has already moved a little in three steps, but straight towards the player,
        // so the direction taken from its present place is still the one it chose.
        var towards = Vector3.Normalize(new Vector3(6f, 0f, 6f) - hunter.body.Transform.Position);
        Assert.True(hunter.playerVisible);
        Assert.Equal(1f, Vector3.Dot(hunter.bodyDirection, towards), 3);
        var velocity = hunter.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(velocity), towards), 3);

        // He ducks behind a wall: the hunter keeps its last heading instead of picking a new waypoint.
        f.Wall(new Vector3(4.2f, 0.7f, 4.2f), new Vector3(3f, 1.4f, 0.4f));
        f.Wall(new Vector3(4.2f, 0.7f, 4.2f), new Vector3(0.4f, 1.4f, 3f));
        f.Step();
        Assert.False(hunter.playerVisible);
        var heading = hunter.bodyDirection;
        var choices = hunter.WayPointChoices;
        // At 1.95 units a second it covers about 1.2 units, well short of the walls some 5.6 units
        // away, so no contact can force a new choice.
        f.StepSeconds(0.6f);
        Assert.False(hunter.playerVisible);
        Assert.Equal(choices, hunter.WayPointChoices);
        Assert.Equal(heading, hunter.bodyDirection);
        _ = player;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Touching_the_player_keeps_the_waypoint_and_touching_a_crate_picks_a_new_one(bool player, bool retargets)
    {
        var f = new EnemyFixture();
        var ai = f.Enemy(Enemies_.LightTank, Vector3.Zero);
        // The player fixture returns a component and the crate fixture the entity itself, hence
        // the Entity on one side only.
        var obstacle = player ? f.Player(new Vector3(0f, 0f, 1.3f)).Entity : f.Crate(new Vector3(0f, 0f, 1.6f));
        var obstacleStart = obstacle.Transform.Position;
        f.Step();
        // Straight at the obstacle, towards a point far beyond it.
        ai.targetWayPoint = new Vector3(0f, 0f, 20f);
        // Direction, waypoint and flag are overwritten together, so that the course agrees with
        // itself and replaces the random one from the first step.
        ai.bodyDirection = Vector3.UnitZ;
        ai.hasTargetPoint = true;
        var choices = ai.WayPointChoices;
        // One second at 1.5 units a second cannot reach a waypoint 20 units off, so arriving there
        // cannot be what raises the count.
        for (int i = 0; i < 60; i++)
        {
            if (!retargets)
            {
                // Hold the course so the contact lasts.
                Assert.Equal(Vector3.UnitZ, ai.bodyDirection);
            }
            f.Step();
        }
        if (retargets)
        {
            Assert.True(ai.WayPointChoices > choices, "the crate sends it elsewhere");
        }
        else
        {
            // It really did push against him all along.
            Assert.True(obstacle.Transform.Position.Z - obstacleStart.Z > 0.5f, "the player's tank is pushed");
            Assert.Equal(choices, ai.WayPointChoices);
        }
    }

    /// <summary>
    /// The speeds follow from template × 0.75 × 0.02: 100 gives 75 and then 1.5 units a second, 130
    /// gives 97.5 and then 1.95.
    /// </summary>
    [Theory]
    [InlineData("light", 100f, 1.5f)]
    [InlineData("hunter", 130f, 1.95f)]
    public void The_template_speed_is_driven_at_three_quarters_per_physics_step(string kind, float templateSpeed, float unitsPerSecond)
    {
        var f = new EnemyFixture();
        var template = Enemies_.OfKind(kind)!;
        // The template must still hold the unscaled figure. The three quarters are applied to the
        // spawned enemy, as the check after two steps shows.
        Assert.Equal(templateSpeed, template.PrototypeComponent<EnemyAI>()!.enemyMoveSpeed);
        var ai = f.Enemy(template, Vector3.Zero);
        f.Step(2);
        Assert.Equal(templateSpeed * 0.75f, ai.enemyMoveSpeed);
        var v = ai.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(unitsPerSecond, v.Length(), 3);
        Assert.Equal(0f, v.Y);
        var start = ai.Transform.Position;
        f.StepSeconds(1f);
        // Only one decimal is compared, since one physics step more or less within the second
        // shifts the distance by 0.03 units or so.
        Assert.Equal(unitsPerSecond, EnemyFixture.Flat(start, ai.Transform.Position), 1);
    }
}
