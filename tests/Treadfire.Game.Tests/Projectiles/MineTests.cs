/*
 * Checks what sets off a mine, whom it hurts and how it is cleaned up, by stepping a fresh
 * FiringFixture in each test. The usual path is Ground, Drop, some steps for the mine to settle,
 * then a Driver that Drive slides across it; other tests use a crate, the timer or a real
 * launcher. Order matters in the damage checks: the direct hit is read as soon as the mine
 * explodes, because the blast takes its own share of health in later steps.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Combat;
using Treadfire.Game.Content;
using Treadfire.Game.Enemies;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;
using static Treadfire.Game.Projectiles.BaseBullet;

namespace Treadfire.Game.Tests.Projectiles;

/// <summary>
/// xUnit runs test classes of one collection one after another, so this class does not overlap
/// others that carry the same name.
/// </summary>
[Collection(BattleSingletons.Name)]
public sealed class MineTests
{
    /// <summary>
    /// Entity name that f.Alive counts. A renamed effect would let the check for 0 pass unnoticed,
    /// but the checks for 1 would fail.
    /// </summary>
    private const string Blast = "Blast_Grenade";

    /// <summary>
    /// The slab is 1 thick and centred at y = -0.5, so its top is y = 0 and heights in the tests
    /// read as heights above ground.
    /// </summary>
    private static void Ground(FiringFixture f) =>
        f.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f)).Name = "Ground";

    /// <summary>
    /// The target is the side the mine hurts, so the default stands for a player's mine. StartMove
    /// comes before any step, so the mine has its side by the time something can touch it.
    /// </summary>
    private static Mine Drop(FiringFixture f, Vector3 at, Target target = Target.Enemy)
    {
        var mine = f.Scene.Instantiate(LauncherWeaponsShells.Grenade, at, Quaternion.Identity).GetComponent<Mine>()!;
        mine.StartMove(target);
        return mine;
    }

    /// A kinematic block with a tag that slides along +X, the way a tank drives over a mine.
    private static Entity Driver(FiringFixture f, string tag, Vector3 from)
    {
        var e = f.Scene.CreateEntity(tag + "Driver");
        e.Tag = tag;
        e.Transform.Position = from;
        var body = e.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        e.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 1f);
        // A tank of either side is a real fighter: it takes damage through its own controller.
        if (tag == "Player") e.AddComponent<TankController>();
        // Other tags stop here: "Untagged" gets a bare moving block with no controller, which
        // shows that touch alone is not enough.
        if (tag != "Enemy") return e;
        var ai = e.AddComponent<EnemyAI>();
        ai.type = EnemyAI.EnemyType.Turret;
        // An enemy's set-up halves the health it was given; start it on a round 100 after that.
        f.Step();
        ai.health = 100f;
        return e;
    }

    /// <summary>
    /// Moves in equal parts of the way, keeping Y and Z: from -3 to 3 in 40 frames is 0.15 a frame.
    /// Counting from 1 to frames makes the first step move and the last one end exactly at toX. The
    /// start is read once, since the driver's position changes during the loop.
    /// </summary>
    private static void Drive(FiringFixture f, Entity driver, float toX, int frames)
    {
        var body = driver.GetComponent<Rigidbody>()!;
        var from = driver.Transform.Position;
        for (int i = 1; i <= frames; i++)
        {
            body.MovePosition(Vector3.Lerp(from, new Vector3(toX, from.Y, from.Z), i / (float)frames));
            f.Step();
        }
    }

    [Fact]
    public void A_players_mine_ignores_the_players_tank_and_explodes_on_an_enemy_dealing_its_power()
    {
        var f = new FiringFixture();
        Ground(f);
        var mine = Drop(f, new Vector3(0f, 0.4f, 0f));
        f.Step(30); // lies on the ground now
        Assert.False(mine.HasExploded);

        var own = Driver(f, "Player", new Vector3(-3f, 0.3f, 0f));
        Drive(f, own, 3f, 40);
        Assert.False(mine.HasExploded);
        Assert.Equal(0, f.Alive(Blast));
        // Takes the player's tank off the field at x = 3, where the enemy's path may lead, so what
        // follows is the enemy's doing.
        own.SetActive(false);

        var enemy = Driver(f, "Enemy", new Vector3(-3f, 0.3f, mine.Transform.Position.Z));
        var ai = enemy.GetComponent<EnemyAI>()!;
        // The player's tank shoved the mine along; the enemy drives at wherever it lies now.
        for (int i = 1; i <= 60 && !mine.HasExploded; i++)
        {
            // Z is read again in each frame because the mine may still shift. X runs from -2.85 up
            // to 6 if all 60 frames are used.
            enemy.GetComponent<Rigidbody>()!.MovePosition(new Vector3(-3f + i * 0.15f, 0.3f, mine.Transform.Position.Z));
            f.Step();
        }
        Assert.True(mine.HasExploded);
        // The direct hit first; the blast reaches the enemy a step later.
        Assert.Equal(100f - LauncherWeaponsShells.GrenadePower, ai.health);
        f.Step(10);
        Assert.Equal(100f - LauncherWeaponsShells.GrenadePower - LauncherWeaponsShells.GrenadeBlastPower, ai.health);
        Assert.Equal(1, f.Alive(Blast));
    }

    [Theory]
    [InlineData(Target.Enemy, "Enemy", true)]
    [InlineData(Target.Enemy, "Player", false)]
    [InlineData(Target.Player, "Player", true)]
    [InlineData(Target.Player, "Enemy", false)]
    [InlineData(Target.Enemy, "Untagged", false)]
    public void A_mine_goes_off_only_under_a_tank_of_the_side_it_hurts(Target side, string toucher, bool explodes)
    {
        var f = new FiringFixture();
        Ground(f);
        var mine = Drop(f, new Vector3(0f, 0.2f, 0f), side);
        f.Step(20);
        // The driver is made after the mine has had 20 steps to settle, and starts 3 units away so
        // that they do not overlap at the outset.
        Drive(f, Driver(f, toucher, new Vector3(-3f, 0.3f, 0f)), 3f, 40);
        Assert.Equal(explodes, mine.HasExploded);
    }

    [Theory]
    [InlineData(Target.Enemy)]
    [InlineData(Target.Player)]
    public void Crates_set_off_mines_of_either_side(Target side)
    {
        var f = new FiringFixture();
        Ground(f);
        var crate = f.Scene.Instantiate(Props.Crate, new Vector3(0f, 0.75f, 0f), Quaternion.Identity).GetComponent<BreakableObject>()!;
        // Dropped onto the crate's lid.
        var mine = Drop(f, new Vector3(0f, 1.8f, 0f), side);
        Assert.True(f.Host.StepUntil(() => mine.HasExploded, 60));
        // Read with no extra steps after the explosion, so the damage dealt by then is already
        // more than the crate had.
        Assert.True(crate.hp < 0f);
    }

    [Fact]
    public void An_untouched_mine_explodes_after_5_s_with_no_direct_damage_but_its_blast_still_hurts_the_other_side()
    {
        var f = new FiringFixture();
        Ground(f);
        // Enemy and player stand equally far from the mine, 1.4 to either side, so distance cannot
        // explain why one is hurt and the other is not.
        var enemy = f.Enemy(new Vector3(1.4f, 0.5f, 0f));
        var player = f.SpawnPlayer(FiringFixture.TestTank(0f), new Vector3(-1.4f, 0.5f, 0f));
        var mine = Drop(f, new Vector3(0f, 0.3f, 0f));
        Assert.Equal(5f, mine.destroyAfterSeconds);

        // The two waits bracket the delay: 4.95 s is just short of 5, and 0.1 s more makes 5.05.
        f.StepSeconds(4.95f);
        Assert.False(mine.HasExploded);
        Assert.Equal(100f, enemy.health);
        f.StepSeconds(0.1f);
        Assert.True(mine.HasExploded);
        f.Step(10);
        // Had the mine also dealt its direct power, GrenadePower would be missing from this health
        // too.
        Assert.Equal(100f - LauncherWeaponsShells.GrenadeBlastPower, enemy.health);
        Assert.Equal(100f, player.health);
        Assert.Equal(1, f.Alive(Blast));

        // Spent: hidden, no collider, cleaned up 3 s later.
        Assert.False(mine.GetComponent<Collider>()!.Enabled);
        f.StepSeconds(3.1f);
        Assert.True(mine.Entity.IsDestroyed);
    }

    [Fact]
    public void A_grenade_launcher_drops_its_mine_at_the_start_point_with_no_push_and_the_power_upgrade()
    {
        var f = new FiringFixture();
        Ground(f);
        var weapon = f.Weapon(WeaponManager.WeaponName.GrenadeLauncher, new Vector3(0f, 0.45f, 0f));
        f.Step();
        weapon.SetPowerUpgrade(20f);
        weapon.StartFire();
        var mine = f.Scene.FindObjectOfType<Mine>()!;
        // Compared before any step runs, so gravity has not yet moved the mine and the positions
        // can match exactly.
        Assert.Equal(weapon.bulletStartPoints[0].Transform.Position, mine.Transform.Position);
        // The upgrade is a percentage: 20 multiplies the power by 1.2.
        Assert.Equal(LauncherWeaponsShells.GrenadePower * 1.2f, mine.power, 3);
        Assert.Equal(BattleLayers.PlayerBullet, mine.Entity.Layer);
        Assert.Equal(1, f.Sound.Count("shot_grenade"));

        f.Step(40);
        var body = mine.GetComponent<Rigidbody>()!;
        // It fell straight down and lies still.
        Assert.Equal(weapon.bulletStartPoints[0].Transform.Position.Z, mine.Transform.Position.Z, 2);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.True(mine.Transform.Position.Y < 0.2f);
    }
}
