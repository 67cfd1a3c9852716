/*
 * Checks how a player tank's health, speed and weapons follow from stored upgrade levels, and how
 * the tank takes damage, dies and comes back. The store is filled in the fixture's set-up
 * callback, before a tank is spawned; one frame is then stepped, and the tests read the tank's
 * fields or strike it. TankWith bundles these steps for a single-mount test tank and returns the
 * fixture too, for tests that look at the log, scene or sounds. The second class repeats the death
 * with the garage's own tanks and a flying shell instead of a direct AddDamage call.
 */
using System.Numerics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Treadfire.Game.Tests.Projectiles;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Tank;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// GarageTankDeathTests, which names the same collection.
/// </summary>
[Collection(BattleSingletons.Name)]
public sealed class DurabilityTests
{
    /// <summary>
    /// A zero-based tank index. The upgrade keys count from one, so this tank's levels are stored
    /// under "tank2...".
    /// </summary>
    private const int Ranger = 1;

    /// <summary>
    /// Unnamed arguments stay 0, which stands for weapon 0 and no upgrades, so a test states only
    /// the levels it is about.
    /// </summary>
    private static (FiringFixture f, TankController tank) TankWith(int tankIndex, int weapon = 0,
        int armor = 0, int power = 0, int speed = 0, int firerate = 0)
    {
        var f = new FiringFixture(setUp: r =>
        {
            var s = r.Store;
            s.SetInt("selected_tank", tankIndex);
            s.SetInt("selected_weapon", weapon);
            // Selection is zero-based but upgrade keys are one-based: index 1 writes "tank2armor",
            // the same key the log check for hand-edited levels looks for.
            var n = tankIndex + 1;
            s.SetInt("tank" + n + "armor", armor);
            s.SetInt("tank" + n + "power", power);
            s.SetInt("tank" + n + "speed", speed);
            s.SetInt("tank" + n + "firerate", firerate);
        });
        var tank = f.SpawnPlayer(FiringFixture.TestTank(0f), Vector3.Zero);
        f.Step();
        return (f, tank);
    }

    [Fact]
    public void Without_upgrades_the_template_values_stay()
    {
        var (_, tank) = TankWith(Ranger);
        Assert.Equal(100f, tank.health);
        Assert.Equal(200f, tank.tankMoveSpeed);
        var weapon = Assert.IsType<TankWeapon>(Assert.Single(tank.weapons));
        Assert.Equal(0f, weapon.powerUpgrade);
        Assert.Equal(0.7f, weapon.reloadTime);
    }

    /// <summary>
    /// Each armor level adds a tenth of the template's health: 100 + 3 * 10 = 130. The bar's
    /// maximum has to rise with it, or a full tank would not match a full bar.
    /// </summary>
    [Fact]
    public void Armor_level_3_gives_130_health_and_a_130_bar()
    {
        var (_, tank) = TankWith(Ranger, armor: 3);
        Assert.Equal(130f, tank.health);
        Assert.Equal(130f, tank.lifeBar!.maxHealth);
    }

    /// <summary>
    /// The comparisons are exact, so the expected values repeat the division and multiplications in
    /// a fixed order; regrouping them could round differently in the last bit. At level 7 health is
    /// 100 + 70 = 170, speed 200 + 98 = 298, reload 0.7 - 0.49 = 0.21 and the power bonus 14.
    /// </summary>
    [Fact]
    public void Top_level_upgrades_follow_the_single_precision_sums()
    {
        var (_, tank) = TankWith(Ranger, armor: 7, power: 7, speed: 7, firerate: 7);
        float h = 100f, s = 200f, r = 0.7f;
        Assert.Equal(h + h / 100f * 7 * 10f, tank.health);
        Assert.Equal(s + s / 100f * 7 * 7f, tank.tankMoveSpeed);
        var weapon = (TankWeapon)tank.weapons[0];
        Assert.Equal(r + r / -100f * 7 * 10f, weapon.reloadTime);
        Assert.Equal(20f / 100f * 70f, weapon.powerUpgrade);
        // These two compare against plain decimals, rounded, so a mistake shared by the formulas
        // above would still show.
        Assert.Equal(170f, tank.health, 3);
        Assert.Equal(0.21f, weapon.reloadTime, 4);
    }

    /// <summary>
    /// Levels are held to 0 through 7. Used as stored, armor -1000 would give 100 - 10000 = -9900
    /// health, and firerate 1000 a reload time of 0.7 - 70 = -69.3 seconds.
    /// </summary>
    [Theory]
    [InlineData(-1000, 0)]
    [InlineData(-1, 0)]
    [InlineData(1000, 7)]
    public void Hand_edited_upgrade_levels_are_held_to_what_the_shop_sells(int stored, int used)
    {
        var (f, tank) = TankWith(Ranger, armor: stored, firerate: stored);
        Assert.Equal(100f + 100f / 100f * used * 10f, tank.health);
        Assert.True(tank.health > 0f);
        var weapon = (TankWeapon)tank.weapons[0];
        Assert.Equal(0.7f + 0.7f / -100f * used * 10f, weapon.reloadTime);
        Assert.True(weapon.reloadTime > 0f);
        // Correcting a level must leave a trace: a recent log line has to name the stored key.
        Assert.Contains(f.Runtime.Log.Recent, l => l.Contains("tank2armor", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_mount_point_carries_the_selected_weapon_and_only_the_first_is_heard()
    {
        var f = new FiringFixture(setUp: r => r.Store.SetInt("selected_weapon", (int)WeaponManager.WeaponName.SpeedGun));
        var tank = f.SpawnPlayer(FiringFixture.TestTank(-0.2f, 0.2f), Vector3.Zero);
        f.Step();
        Assert.Equal(2, tank.weapons.Length);
        for (int i = 0; i < 2; i++)
        {
            var w = (TankWeapon)tank.weapons[i];
            Assert.Equal("Weapon_SpeedGun", w.Entity.Name);
            // Each weapon hangs on its own mount with no offset or turn of its own, so the mount
            // alone decides where it sits and points.
            Assert.Same(tank.weaponMountPoints[i].Transform, w.Transform.Parent);
            Assert.Equal(Vector3.Zero, w.Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, w.Transform.LocalRotation);
        }
        // The loop has already cast this weapon to TankWeapon, so a false result here means that
        // its audio source is not muted.
        Assert.False(tank.weapons[0] is TankWeapon first && first.GetComponent<Engine.Audio.AudioSource>()!.mute);
        Assert.True(((TankWeapon)tank.weapons[1]).GetComponent<Engine.Audio.AudioSource>()!.mute);
    }

    [Fact]
    public void A_selected_weapon_with_no_template_falls_back_to_weapon_0_with_a_log_line()
    {
        var (f, tank) = TankWith(Ranger, weapon: 42);
        Assert.Equal("Weapon_ClassicGun", ((TankWeapon)tank.weapons[0]).Entity.Name);
        Assert.Contains(f.Runtime.Log.Recent, l => l.Contains("weapon 42", StringComparison.Ordinal));
    }

    /// <summary>
    /// Health of exactly 0 counts as dead: 100 - 60 leaves 40 and the tank lives, then 40 more
    /// brings it to 0. Game over, the switched-off collider and renderers, the explosion and its
    /// sound are all expected as soon as that second call returns, with no frame stepped between.
    /// </summary>
    [Fact]
    public void Damage_equal_to_the_remaining_health_destroys_the_tank_and_reports_the_defeat_once()
    {
        var (f, tank) = TankWith(Ranger);
        tank.AddDamage(60f);
        Assert.True(tank.isAlive);
        Assert.Equal(Gameplay.GameState.Playing, f.Gameplay.currentGameState);

        tank.AddDamage(40f);
        Assert.Equal(0f, tank.health);
        Assert.False(tank.isAlive);
        Assert.Equal(Gameplay.GameState.GameOver, f.Gameplay.currentGameState);
        Assert.False(tank.GetComponent<Engine.Physics.Collider>()!.Enabled);
        Assert.All(tank.Entity.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.False(r.Enabled));
        Assert.Single(f.Scene.Entities, e => e.Name == "TankExplosion");
        // Assert.Single proves that one sound was played and returns its name, which may be either
        // of the two.
        Assert.Contains(Assert.Single(f.Sound.Played), new[] { "explosion_1", "explosion_2" });

        // A second blow after death neither explodes again nor reports again.
        tank.AddDamage(5f);
        Assert.Single(f.Scene.Entities, e => e.Name == "TankExplosion" && e.IsAlive);
        // The explosion has to remove itself from the scene within 2.1 seconds.
        f.StepSeconds(2.1f);
        Assert.DoesNotContain(f.Scene.Entities, e => e.Name == "TankExplosion");
    }

    [Fact]
    public void A_pickup_of_20_at_50_of_100_leaves_between_70_and_100()
    {
        // The amount recovered may vary with the random numbers, so twenty seeds are tried. At
        // least 50 + 20 = 70 must result, and never more than the maximum of 100.
        for (int seed = 0; seed < 20; seed++)
        {
            var (_, tank) = TankWith(Ranger);
            // Reseeding after the tank is built keeps draws made during set-up from shifting the
            // sequence.
            tank.Runtime.Random.Reseed(seed);
            tank.AddDamage(50f);
            tank.RecoveryHealth(20f);
            Assert.InRange(tank.health, 70f, 100f);
        }
    }

    /// <summary>
    /// Armor level 3 makes the maximum 130, so Restore must give 65, not half of the template's
    /// 100. The blow of 500 far exceeds the health left.
    /// </summary>
    [Fact]
    public void Restore_gives_half_the_upgraded_maximum_and_shows_every_renderer_again()
    {
        var (_, tank) = TankWith(Ranger, armor: 3);
        // One part the template itself kept hidden.
        var hidden = tank.Entity.GetComponentsInChildren<MeshRenderer>()[0];
        // Hidden before the tank dies, this renderer shows that Restore switches all of them on
        // and does not bring back their earlier state.
        hidden.Enabled = false;
        tank.AddDamage(500f);
        Assert.False(tank.isAlive);

        tank.Restore();
        Assert.True(tank.isAlive);
        Assert.Equal(65f, tank.health);
        Assert.True(tank.GetComponent<Engine.Physics.Collider>()!.Enabled);
        Assert.All(tank.Entity.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.True(r.Enabled));
    }
}

/// The garage tanks as shipped, not a stand-in: each one destroyed by a real enemy shell goes up in the
/// tank explosion with one of the explosion sounds, as the enemies do.
[Collection(BattleSingletons.Name)]
public sealed class GarageTankDeathTests
{
    /// <summary>
    /// Yields one case per entry of the garage array, so a tank added there is covered without
    /// touching this test.
    /// </summary>
    public static TheoryData<int> GarageTanks()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Content.PlayerTanks.All.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(GarageTanks))]
    public void A_garage_tank_killed_by_a_shell_explodes_with_the_tank_explosion_and_a_sound(int tankIndex)
    {
        var f = new FiringFixture(setUp: r => r.Store.SetInt("selected_tank", tankIndex));
        f.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f)).Name = "Ground";
        var tank = f.SpawnPlayer(Content.PlayerTanks.All[tankIndex], Vector3.Zero);
        f.Step();
        // With 1 health left the outcome does not depend on how tough the chosen tank is, and one
        // hit can be enough.
        tank.health = 1f;
        f.Sound.Played.Clear();

        // The shell starts 4 units ahead of the tank on the Z axis and flies back towards it, with
        // the player as its target.
        f.Shell(Content.Weapons.ShellOf((int)WeaponManager.WeaponName.ClassicGun), new Vector3(0f, Game.Combat.ShotLine.Height, 4f), -Vector3.UnitZ,
            Game.Projectiles.BaseBullet.Target.Player);
        // StepUntil gives up after 120 frames and returns false, so a shell that misses fails here
        // with a clear message.
        Assert.True(f.Host.StepUntil(() => !tank.isAlive, 120), "the shell never destroyed the tank");

        Assert.Single(f.Scene.Entities, e => e.Name == "TankExplosion" && e.IsAlive);
        Assert.Single(f.Sound.Played, p => p.StartsWith("explosion_", StringComparison.Ordinal));
    }
}
