using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Combat;
using Treadfire.Game.Content;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;
using static Treadfire.Game.Projectiles.BaseBullet;

namespace Treadfire.Game.Tests.Projectiles;

[Collection(BattleSingletons.Name)]
public sealed class HomingMissileTests
{
    private const float Y = 0.5f;
    private const string Blast = "Blast_Missile";

    /// Counts the physics steps a missile has seen and writes down its heading after each one.
    private sealed class StepLog : Behaviour
    {
        public int steps;
        public readonly List<Vector3> headings = new();

        protected override void FixedUpdate()
        {
            steps++;
            headings.Add(Transform.Forward);
        }
    }

    private static HomingMissile Launch(FiringFixture f, Vector3 at, Vector3 heading, Target target = Target.Enemy)
    {
        var e = f.Scene.Instantiate(LauncherWeaponsShells.Missile, at, MathUtil.LookRotation(heading));
        var missile = e.GetComponent<HomingMissile>()!;
        missile.StartMove(target);
        return missile;
    }

    /// A tagged block with no enemy component: the way an enemy's armour part shows on a ray.
    private static Entity EnemyPart(FiringFixture f, Vector3 centre)
    {
        var e = f.Wall(centre, new Vector3(1f, 1f, 0.3f));
        e.Tag = "Enemy";
        return e;
    }

    /// Every explosion of the missile that ever appeared, counted by instance.
    private static int WatchBlasts(FiringFixture f, HashSet<Entity> seen)
    {
        foreach (var e in f.Scene.Entities)
            if (e.Name == Blast) seen.Add(e);
        return seen.Count;
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(31.5f, true)]
    [InlineData(32f, false)]
    public void The_acquisition_limit_is_a_squared_distance_of_1000(float distance, bool acquired)
    {
        var f = new FiringFixture();
        var enemy = f.Enemy(new Vector3(0f, Y, distance));
        f.Step();
        var missile = Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ);
        Assert.Equal(acquired ? enemy.Entity : null, missile.ChasedTarget);
    }

    [Fact]
    public void An_enemy_ahead_is_preferred_to_a_nearer_one_behind_and_one_behind_is_taken_when_none_is_ahead()
    {
        var f = new FiringFixture();
        var behind = f.Enemy(new Vector3(0f, Y, -10f));
        var ahead = f.Enemy(new Vector3(3f, Y, 20f));
        f.Step();
        Assert.Equal(ahead.Entity, Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ).ChasedTarget);

        // Turned round, the same two swap roles: now the far one is behind and the near one ahead.
        Assert.Equal(behind.Entity, Launch(f, new Vector3(0f, Y, 0f), -Vector3.UnitZ).ChasedTarget);

        // With the one ahead gone, the second pass finds the one behind, though the missile launched
        // towards it a step ago now flies in the line of sight: shells never hide an enemy.
        f.Scene.Destroy(ahead.Entity);
        f.Step();
        Assert.Equal(behind.Entity, Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ).ChasedTarget);
    }

    [Fact]
    public void Of_two_enemies_ahead_the_nearer_wins_and_a_dead_one_is_passed_over()
    {
        var f = new FiringFixture();
        var far = f.Enemy(new Vector3(-4f, Y, 15f));
        var near = f.Enemy(new Vector3(4f, Y, 8f));
        f.Step();
        Assert.Equal(near.Entity, Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ).ChasedTarget);

        near.AddDamage(near.health);
        Assert.Equal(far.Entity, Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ).ChasedTarget);
    }

    [Fact]
    public void An_enemy_behind_a_wall_is_not_acquired_and_the_missile_flies_straight()
    {
        var f = new FiringFixture();
        f.Wall(new Vector3(0f, Y, 5f), new Vector3(4f, 2f, 0.5f));
        f.Enemy(new Vector3(0f, Y, 10f));
        f.Step();
        var missile = Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ);
        Assert.Null(missile.ChasedTarget);

        f.Step(3);
        var body = missile.GetComponent<Rigidbody>()!;
        // Forward × speed × step time: 650 × 0.02 = 13 units a second, straight on.
        Assert.Equal(13f, body.Velocity.Z, 3);
        Assert.Equal(0f, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y, 4);
    }

    [Fact]
    public void An_enemy_whose_ray_first_meets_another_enemy_counts_as_visible()
    {
        var f = new FiringFixture();
        // A plain tagged armour plate stands in the line of sight; it is no target itself.
        EnemyPart(f, new Vector3(0f, Y, 6f));
        var hidden = f.Enemy(new Vector3(0f, Y, 12f));
        f.Step();
        Assert.Equal(hidden.Entity, Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ).ChasedTarget);
    }

    [Fact]
    public void An_enemy_missile_chases_the_player_wherever_it_is()
    {
        var f = new FiringFixture();
        var player = f.SpawnPlayer(FiringFixture.TestTank(0f), new Vector3(-20f, Y, -20f));
        f.Enemy(new Vector3(0f, Y, 5f));
        f.Step();
        var missile = Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ, Target.Player);
        Assert.Equal(player.Entity, missile.ChasedTarget);
        Assert.Equal(BattleLayers.EnemyBullet, missile.Entity.Layer);
    }

    [Fact]
    public void Removing_the_chased_enemy_explodes_the_missile_at_the_next_physics_step()
    {
        var f = new FiringFixture();
        var enemy = f.Enemy(new Vector3(0f, Y, 25f));
        f.Step();
        var missile = Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ);
        var log = missile.Entity.AddComponent<StepLog>();
        f.Step(5);
        Assert.True(missile.IsFlying);

        f.Scene.Destroy(enemy.Entity);
        f.Step(); // the enemy leaves the scene at the end of this frame
        Assert.True(enemy.Entity.IsDestroyed);
        var before = log.steps;
        Assert.False(missile.HasExploded);
        while (log.steps == before) f.Step();
        Assert.Equal(before + 1, log.steps);
        Assert.True(missile.HasExploded);
        Assert.False(missile.IsFlying);
        Assert.Equal(1, f.Alive(Blast));
    }

    [Fact]
    public void With_turn_7_reversing_the_heading_takes_at_least_26_steps_and_no_step_turns_more()
    {
        var f = new FiringFixture();
        // Only the tag matters for an enemy's missile: a marker far behind, with nothing to hit on the way.
        var marker = f.Scene.CreateEntity("PlayerMarker");
        marker.Tag = "Player";
        marker.Transform.Position = new Vector3(0f, Y, -400f);
        f.Step();
        var missile = Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ, Target.Player);
        var log = missile.Entity.AddComponent<StepLog>();

        // Reversed: within a degree of the opposite heading (the last few degrees go to the sideways
        // drift the turn itself caused).
        Assert.True(f.Host.StepUntil(() => log.headings.Count > 0 && MathUtil.Angle(log.headings[^1], -Vector3.UnitZ) < 1f, 600));
        Assert.True(log.steps >= 26, $"reversed in {log.steps} steps");
        Assert.True(log.steps <= 28, $"reversed in {log.steps} steps");
        var previous = Vector3.UnitZ;
        foreach (var heading in log.headings)
        {
            Assert.True(MathUtil.Angle(previous, heading) <= 7.01f);
            previous = heading;
        }
    }

    [Fact]
    public void A_missile_that_hit_something_ignores_later_contacts_and_its_lifetime()
    {
        var f = new FiringFixture();
        var first = f.Enemy(new Vector3(0f, Y, 4f));
        // A second enemy right behind the first, close enough for the shell's body to be shoved into it.
        var second = f.Enemy(new Vector3(0f, Y, 5.05f));
        f.Step();
        var missile = Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ);
        var seen = new HashSet<Entity>();

        Assert.True(f.Host.StepUntil(() => { WatchBlasts(f, seen); return missile.HasExploded; }, 120));
        Assert.Equal(100f - LauncherWeaponsShells.MissilePower, first.health);

        // Past the whole lifetime: still the one explosion, the one direct hit, and the blast's share.
        for (int i = 0; i < 60 * 6; i++)
        {
            f.Step();
            WatchBlasts(f, seen);
        }
        Assert.Single(seen);
        Assert.Equal(100f - LauncherWeaponsShells.MissilePower - LauncherWeaponsShells.MissileBlastPower, first.health);
        Assert.True(second.health >= 100f - LauncherWeaponsShells.MissileBlastPower);
        Assert.True(missile.Entity.IsDestroyed);
    }

    [Fact]
    public void A_missile_without_a_target_self_destructs_at_the_end_of_its_lifetime()
    {
        var f = new FiringFixture();
        f.Step();
        var missile = Launch(f, new Vector3(0f, Y, 0f), Vector3.UnitZ);
        Assert.Null(missile.ChasedTarget);
        f.StepSeconds(4.9f);
        Assert.True(missile.IsFlying);
        f.StepSeconds(0.2f);
        Assert.True(missile.HasExploded);
        Assert.Equal(1, f.Alive(Blast));
    }

    [Fact]
    public void A_missile_launcher_fires_one_homing_missile_from_each_tube_and_is_heard_once()
    {
        var f = new FiringFixture();
        var enemy = f.Enemy(new Vector3(2f, Y, 12f));
        var weapon = f.Weapon(WeaponManager.WeaponName.MissileLauncher, new Vector3(0f, Y, 0f));
        f.Step();
        weapon.SetPowerUpgrade(50f);
        weapon.StartFire();

        var missiles = f.Scene.Entities.Where(e => e.IsAlive).Select(e => e.GetComponent<HomingMissile>()).OfType<HomingMissile>().ToList();
        Assert.Equal(2, missiles.Count);
        Assert.All(missiles, m => Assert.Equal(enemy.Entity, m.ChasedTarget));
        Assert.All(missiles, m => Assert.Equal(LauncherWeaponsShells.MissilePower * 1.5f, m.power));
        Assert.NotEqual(missiles[0].Transform.Position.X, missiles[1].Transform.Position.X);
        Assert.Equal(1, f.Sound.Count("shot_missile"));

        // Both home in and hit.
        Assert.True(f.Host.StepUntil(() => missiles.All(m => m.HasExploded), 240));
        Assert.True(enemy.health <= 100f - 2 * LauncherWeaponsShells.MissilePower * 1.5f);
    }
}
