/*
 * Follows a bouncing shell from launch to explosion: which contacts use up a bounce, what an enemy
 * or the player's own tank does to it, and whom the blast hurts. Fire launches the shell and
 * attaches a ContactLog, so a test can compare contacts that physics reported with bounces the
 * shell counted. Tests step until a contact or the explosion, check at once, then step on to let
 * the rebound or the blast take effect. Distances between walls are chosen against the 0.3 s in
 * which further contacts are not counted.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Combat;
using Treadfire.Game.Content;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;
using static Treadfire.Game.Projectiles.BaseBullet;

namespace Treadfire.Game.Tests.Projectiles;

[Collection(BattleSingletons.Name)]
public sealed class ShellTests
{
    private const float Y = 0.5f;
    /// <summary>
    /// Name of the hit effect; counting it with f.Alive is how the tests tell one explosion from
    /// two.
    /// </summary>
    private const string Hit = "ShellHit_ClassicGun";

    /// Writes down the game time of every contact the shell begins.
    private sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// times and others grow together, so the same index in both means the same contact.
        /// </summary>
        public readonly List<float> times = new();
        public readonly List<string> others = new();

        protected override void OnCollisionEnter(Collision collision)
        {
            times.Add(Time.Time);
            others.Add(collision.Entity.Name);
        }
    }

    private static Template ClassicShell => Content.Weapons.ShellOf((int)WeaponManager.WeaponName.ClassicGun);

    /// <summary>
    /// The tune action changes the shell before launch: a speed set to 100 there is the one cut to
    /// 33 for an enemy's shell. The log is added after launch but before the next step, so it
    /// misses no contact.
    /// </summary>
    private static (BounceBullet shell, ContactLog log) Fire(FiringFixture f, Vector3 at, Vector3 heading,
        Target target = Target.Enemy, Action<BounceBullet>? tune = null)
    {
        var shell = f.Shell(ClassicShell, at, heading, target, tune);
        return (shell, shell.Entity.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_players_shell_whose_first_contact_is_an_enemy_explodes_once_then_deals_power_plus_upgrade()
    {
        var f = new FiringFixture();
        var enemy = f.Enemy(new Vector3(0f, Y, 4f));
        var weapon = f.Weapon(WeaponManager.WeaponName.ClassicGun, new Vector3(0f, Y, 0f));
        f.Step();
        weapon.SetPowerUpgrade(50f);
        weapon.StartFire();
        var shell = f.Scene.FindObjectOfType<BounceBullet>()!;

        Assert.True(f.Host.StepUntil(() => shell.HasExploded, 120));
        // The shell's power of 20, raised by 50 percent, makes 30. The effect's own blast has not
        // yet reached the enemy.
        Assert.Equal(100f - 30f, enemy.health);
        Assert.Equal(1, f.Alive(Hit));
        Assert.Equal(BattleLayers.PlayerBullet, shell.Entity.Layer);
        // The hit sits just behind the shell, on its side of the enemy.
        var hit = f.Scene.FindByName(Hit)!;
        Assert.True(hit.Transform.Position.Z < shell.Transform.Position.Z);
        Assert.False(shell.GetComponent<Collider>()!.Enabled);

        // The hit's own little blast reaches the enemy a step later; nothing explodes twice.
        f.Step(6);
        Assert.Equal(100f - 30f - 5f, enemy.health);
        Assert.Equal(1, f.Alive(Hit));

        // Shell and hit are cleaned up 3 s later.
        f.StepSeconds(3.1f);
        Assert.Equal(0, f.Alive(Hit));
        Assert.True(shell.Entity.IsDestroyed);
    }

    [Fact]
    public void A_players_shell_touching_the_players_own_tank_deals_nothing_and_counts_a_bounce()
    {
        var f = new FiringFixture();
        var tank = f.SpawnPlayer(FiringFixture.TestTank(0f), new Vector3(0f, Y, 3f));
        f.Step();
        var (shell, log) = Fire(f, new Vector3(0f, Y, 0f), Vector3.UnitZ);
        Assert.True(f.Host.StepUntil(() => log.times.Count > 0, 120));
        // The bounce is counted at contact, but the rebound velocity needs a few more steps to
        // show.
        f.Step(4);

        Assert.Equal("TestTank", log.others[0]);
        Assert.Equal(100f, tank.health);
        // A default shell starts with 2 bounces, so one counted contact leaves 1.
        Assert.Equal(1, shell.bounces);
        Assert.False(shell.HasExploded);
        Assert.Equal(0, f.Alive(Hit));
        // It left the tank the way it came, at its launch speed.
        var v = shell.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.Z < 0f);
        Assert.Equal(WeaponsShells.FlightSpeed(shell.speed), v.Length(), 1);
    }

    [Fact]
    public void Contacts_within_0_3_s_of_the_last_counted_one_use_up_one_bounce()
    {
        var f = new FiringFixture();
        // A corridor 2 units long: the shell rattles between its ends about every 0.11 s.
        f.Wall(new Vector3(0f, Y, 2.25f), new Vector3(4f, 1f, 0.5f));
        f.Wall(new Vector3(0f, Y, -0.25f), new Vector3(4f, 1f, 0.5f));
        var (shell, log) = Fire(f, new Vector3(0f, Y, 1f), Vector3.UnitZ);

        Assert.True(f.Host.StepUntil(() => log.times.Count >= 2, 120));
        // Guards the next check: had the second contact come later than 0.3 s, it would have been
        // counted and the shell would have exploded.
        Assert.True(log.times[1] - log.times[0] < 0.3f);
        Assert.Equal(1, shell.bounces);
        Assert.False(shell.HasExploded);

        Assert.True(f.Host.StepUntil(() => shell.HasExploded, 120));
        Assert.True(log.times.Count >= 3);
        // The contact that ends the shell lies outside the window opened by the first. At about
        // 0.11 s apart, contacts at 0.11 and 0.22 are passed over and the one near 0.33 counts.
        Assert.True(log.times[^1] - log.times[0] > 0.3f);
        Assert.Equal(1, f.Alive(Hit));
    }

    [Fact]
    public void A_default_shell_rebounds_once_and_explodes_at_its_second_counted_contact()
    {
        var f = new FiringFixture();
        f.Wall(new Vector3(0f, Y, 4.25f), new Vector3(16f, 1f, 0.5f));
        f.Wall(new Vector3(0f, Y, -4.25f), new Vector3(16f, 1f, 0.5f));
        // The slant separates X from Z: a wall facing Z must turn Z round and leave X going on.
        // Over 4 units out and 8 back the shell drifts about 3.6 sideways, well within the walls'
        // half width of 8.
        var (shell, log) = Fire(f, new Vector3(0f, Y, 0f), Vector3.Normalize(new Vector3(0.3f, 0f, 1f)));

        Assert.True(f.Host.StepUntil(() => log.times.Count == 1, 120));
        // The contact ends, and the next physics step sends it off again at its launch speed.
        f.Step(4);
        Assert.False(shell.HasExploded);
        var v = shell.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.Z < 0f && v.X > 0f, $"rebound velocity {v}");
        Assert.Equal(WeaponsShells.FlightSpeed(shell.speed), v.Length(), 1);
        // It flies on along its rebound, facing where it goes.
        Assert.True(Vector3.Dot(shell.Transform.Forward, Vector3.Normalize(v)) > 0.999f);

        Assert.True(f.Host.StepUntil(() => shell.HasExploded, 120));
        // Both contacts were counted, so the flight between the walls took longer than 0.3 s.
        Assert.Equal(2, log.times.Count);
        // The far wall's face is at z = -4, so the shell burst there and not on the way.
        Assert.True(shell.Transform.Position.Z < -3.5f);
        Assert.Equal(1, f.Alive(Hit));
    }

    [Fact]
    public void A_last_counted_contact_on_an_enemy_gives_one_explosion_not_two()
    {
        var f = new FiringFixture();
        f.Wall(new Vector3(0f, Y, 4.25f), new Vector3(6f, 1f, 0.5f));
        // Stands behind the start, so the shell can reach it only after rebounding from the wall.
        var enemy = f.Enemy(new Vector3(0f, Y, -3f));
        var (shell, log) = Fire(f, new Vector3(0f, Y, 0f), Vector3.UnitZ);

        Assert.True(f.Host.StepUntil(() => shell.HasExploded, 180));
        Assert.Equal(new[] { "Wall", "Enemy" }, log.others);
        Assert.Equal(0, shell.bounces);
        // This contact both hits an enemy and uses the last bounce, yet the power of 20 is taken
        // once.
        Assert.Equal(80f, enemy.health);
        f.Step(10);
        Assert.Equal(1, f.Alive(Hit));
        // Looks for the blast component instead of the effect's name, so a second blast under
        // another name would be found too.
        Assert.Single(f.Scene.Entities, e => e.GetComponent<RadialParticleDamage>() is not null);
    }

    [Theory]
    [InlineData(Target.Player, 33, BattleLayers.EnemyBullet)]
    [InlineData(Target.Enemy, 100, BattleLayers.PlayerBullet)]
    public void An_enemys_shell_of_speed_100_is_launched_with_33(Target target, int launched, int layer)
    {
        var f = new FiringFixture();
        var (shell, _) = Fire(f, new Vector3(0f, Y, 0f), Vector3.UnitX, target, s => s.speed = 100);
        // A third of 100 as a whole number is 33; the player's shell keeps its 100.
        Assert.Equal(launched, shell.speed);
        Assert.Equal(layer, shell.Entity.Layer);
        f.Step(3);
        var v = shell.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(launched * 0.02f / WeaponsShells.ShellMass, v.Length(), 3);
        // The heading is still level after the steps, so the shell has not begun to fall.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.UnitX) > 0.9999f);
    }

    [Theory]
    [InlineData(Target.Enemy)]
    [InlineData(Target.Player)]
    public void A_shells_blast_spares_the_side_that_fired_it_and_hurts_crates_and_barrels(Target target)
    {
        var f = new FiringFixture();
        f.Wall(new Vector3(0f, Y, 2.25f), new Vector3(3f, 1f, 0.5f));
        // Tank and enemy mirror each other at x = -1.8 and 1.8, so both are equally within reach
        // and the side alone decides who is hurt.
        var tank = f.SpawnPlayer(FiringFixture.TestTank(0f), new Vector3(-1.8f, Y, 1f));
        var enemy = f.Enemy(new Vector3(1.8f, Y, 1f));
        var crate = f.Scene.Instantiate(Props.Crate, new Vector3(0f, 0.75f, -0.2f), Quaternion.Identity).GetComponent<BreakableObject>()!;
        var barrel = f.Scene.Instantiate(Props.Barrel, new Vector3(1.4f, 0.6f, -0.6f), Quaternion.Identity).GetComponent<ExplosiveBarrel>()!;
        f.Step();
        // The wider radius lets one burst reach everything placed here. With the wall's face at z
        // = 2, the barrel's centre is the farthest, just under 3 away.
        var bigBlast = Effects.ShellHit("Test", Engine.Rendering.Color.White, 5f, blastRadius: 3f);
        var (shell, log) = Fire(f, new Vector3(0f, Y, 1.2f), Vector3.UnitZ, target, s =>
        {
            // With 1 bounce left, the first counted contact, the wall, sets it off.
            s.bounces = 1;
            s.explosionPrefab = bigBlast;
        });

        Assert.True(f.Host.StepUntil(() => shell.HasExploded, 120));
        // The wall was the sole contact, so damage found below comes from the blast and not from a
        // direct hit.
        Assert.Equal("Wall", Assert.Single(log.others));
        var blast = f.Scene.FindByName("ShellHit_Test")!.GetComponent<RadialParticleDamage>()!;
        Assert.Equal(target == Target.Enemy ? RadialParticleDamage.IgnoreObject.Player : RadialParticleDamage.IgnoreObject.Enemy,
            blast.ignoreObject);
        f.Step(4);

        // The spared side keeps 100 and the other loses the blast's 5, while crate and barrel
        // react in both cases.
        Assert.Equal(target == Target.Enemy ? 100f : 95f, tank.health);
        Assert.Equal(target == Target.Enemy ? 95f : 100f, enemy.health);
        Assert.True(crate.IsBroken);
        Assert.True(barrel.IsFused);
    }
}
