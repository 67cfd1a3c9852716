/*
 * Checks the aim, flight and damage of a lobbed bomb. Lob places one and launches it at a point,
 * and the launch tests read its velocity before any step, while gravity has not changed it. The
 * flight and impact tests then step the fixture until the bomb comes down or explodes. Damage is
 * read in two stages where a direct hit is expected, at the explosion and again after 10 steps,
 * because the blast arrives later.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;
using static Treadfire.Game.Projectiles.BaseBullet;

namespace Treadfire.Game.Tests.Projectiles;

[Collection(BattleSingletons.Name)]
public sealed class MortarBombTests
{
    private const string Blast = "Blast_Rocket";

    /// <summary>
    /// Goes round the launcher, so a test picks the start, the aim and the side to be hurt; the
    /// default is a player's bomb.
    /// </summary>
    private static MortarBomb Lob(FiringFixture f, Vector3 at, Vector3 targetPoint, Target target = Target.Enemy)
    {
        var e = f.Scene.Instantiate(LauncherWeaponsShells.Rocket, at, Quaternion.Identity);
        var bomb = e.GetComponent<MortarBomb>()!;
        bomb.StartMove(target, targetPoint);
        return bomb;
    }

    /// <summary>
    /// The top of the slab lies at y = 0, the height of the ground points aimed at.
    /// </summary>
    private static Entity Ground(FiringFixture f)
    {
        var ground = f.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f));
        ground.Name = "Ground";
        return ground;
    }

    [Theory]
    // At the bomb's own height, 10 units off: v² = g·D / sin 90° = 98.1, raised 45° towards the target.
    [InlineData(10f, 0f, 0f, 9.9045444f, 45f)]
    [InlineData(6f, 0f, 8f, 9.9045444f, 45f)]
    // 2 below and 1 across: (1 − 2 / tan 45°) is negative, so the bomb leaves at speed 1 along the aim.
    [InlineData(1f, -2f, 0f, 1f, 45f)]
    // 2 below and 5 across: the drop shortens the throw, v² = (5 − 2) · 9.81.
    [InlineData(5f, -2f, 0f, 5.4249423f, 45f)]
    public void The_launch_velocity_carries_the_bomb_at_45_degrees_to_its_target(float dx, float dy, float dz, float speed, float elevation)
    {
        var f = new FiringFixture();
        // A start away from the origin shows that the aim is taken from the bomb to the target,
        // not from the target's coordinates alone. The row 6 by 8 is 10 across, hence the same
        // speed as the row 10 by 0.
        var at = new Vector3(1f, 5f, -2f);
        var bomb = Lob(f, at, at + new Vector3(dx, dy, dz));
        var v = bomb.GetComponent<Rigidbody>()!.Velocity;

        Assert.Equal(speed, v.Length(), 3);
        // Length of the horizontal part, which Atan2 sets against the upward part to give the
        // elevation.
        var across = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        Assert.Equal(elevation, MathF.Atan2(v.Y, across) * MathUtil.Rad2Deg, 2);
        // Horizontally straight at the target.
        Assert.Equal(MathF.Atan2(dx, dz), MathF.Atan2(v.X, v.Z), 3);
    }

    [Fact]
    public void A_target_straight_below_gets_no_push_and_the_bomb_just_falls()
    {
        var f = new FiringFixture();
        var bomb = Lob(f, new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, 0f));
        var body = bomb.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);
        // There is no ground here, so nothing stops the fall. At 9.81 a speed of 3 is reached
        // after about 0.31 s.
        f.Step(30);
        Assert.True(body.Velocity.Y < -3f);
        Assert.Equal(0f, bomb.Transform.Position.X, 4);
        Assert.Equal(0f, bomb.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_level_throw_comes_down_at_its_own_height_close_to_the_target()
    {
        var f = new FiringFixture();
        var at = new Vector3(0f, 5f, 0f);
        var target = new Vector3(6f, 5f, 8f);
        var bomb = Lob(f, at, target);
        Vector3 previous = at, now = at;
        bool rose = false;
        for (int i = 0; i < 300; i++)
        {
            previous = bomb.Transform.Position;
            f.Step();
            now = bomb.Transform.Position;
            // The bomb starts at the height it must return to, so a landing counts only after a
            // clear rise. A 45° throw over 10 units peaks at a quarter of that, 2.5, well above
            // the 0.5 asked for.
            if (now.Y > at.Y + 0.5f) rose = true;
            if (rose && now.Y <= at.Y) break;
        }
        Assert.True(rose);
        // Where the arc crosses the launch height again, between the last two frames.
        var t = (previous.Y - at.Y) / (previous.Y - now.Y);
        // The break leaves previous above the launch height and now at or below it, so t lies
        // between 0 and 1.
        var landing = Vector3.Lerp(previous, now, t);
        Assert.True(Vector3.Distance(new Vector3(landing.X, at.Y, landing.Z), target) < 0.25f, $"landed at {landing}");
    }

    [Fact]
    public void A_rocket_lobbed_from_a_launcher_lands_on_the_ground_point_and_explodes_there()
    {
        var f = new FiringFixture();
        Ground(f);
        var weapon = f.Weapon(WeaponManager.WeaponName.RocketLauncher, new Vector3(0f, 0.45f, 0f));
        f.Step();
        weapon.SetPowerUpgrade(50f);
        var target = new Vector3(-5f, 0f, 9f);
        weapon.StartFire(target);
        // Fetched straight after firing, while the bomb is still in flight.
        var bomb = f.Scene.FindObjectOfType<MortarBomb>()!;
        // Mortar rockets keep their template power whatever the upgrade.
        Assert.Equal(LauncherWeaponsShells.Rocket.PrototypeComponent<MortarBomb>()!.power, bomb.power);
        Assert.Equal(1, f.Sound.Count("shot_rocket"));

        Assert.True(f.Host.StepUntil(() => bomb.HasExploded, 300));
        var blast = f.Scene.FindByName(Blast)!;
        var landed = blast.Transform.Position;
        // The blast's height is set to 0 so that the distance measured is along the ground.
        Assert.True(Vector3.Distance(new Vector3(landed.X, 0f, landed.Z), target) < 0.4f, $"landed at {landed}");
    }

    [Fact]
    public void A_rocket_hitting_a_wall_explodes_there_and_only_its_blast_hurts_what_stands_near()
    {
        var f = new FiringFixture();
        Ground(f);
        var wall = f.Wall(new Vector3(0f, 1.5f, 6f), new Vector3(6f, 3f, 0.5f));
        // An enemy and a crate just behind the wall, the player's tank beside it: all inside the blast.
        var enemy = f.Enemy(new Vector3(0f, 0.5f, 7f));
        var crate = f.Scene.Instantiate(Props.Crate, new Vector3(1.4f, 0.75f, 5f), Quaternion.Identity).GetComponent<BreakableObject>()!;
        var player = f.SpawnPlayer(FiringFixture.TestTank(0f), new Vector3(-1.2f, 0.5f, 5f));
        // Runs one step before the starting values are read, so later differences come from the
        // rocket.
        f.Step();
        var crateHp = crate.hp;
        var playerHealth = player.health;

        // Aimed beyond the wall, the arc meets the wall's face on the way down.
        var bomb = Lob(f, new Vector3(0f, 1.2f, 0f), new Vector3(0f, 0f, 8f));
        Assert.True(f.Host.StepUntil(() => bomb.HasExploded, 300));
        Assert.True(bomb.Transform.Position.Z < 6f, "the rocket burst on the near face");
        f.Step(10);

        Assert.Equal(1, f.Alive(Blast));
        Assert.Equal(100f - LauncherWeaponsShells.RocketBlastPower, enemy.health); // the blast only, no direct hit
        Assert.Equal(crateHp - LauncherWeaponsShells.RocketBlastPower, crate.hp); // crates are hurt by either side
        Assert.Equal(playerHealth, player.health); // a player's blast spares the player
        // The wall still has its collider after the blast.
        Assert.False(wall.GetComponent<Collider>() is null);
    }

    [Fact]
    public void A_rocket_landing_on_an_enemy_hurts_it_by_its_power_and_its_blast()
    {
        var f = new FiringFixture();
        Ground(f);
        var enemy = f.Enemy(new Vector3(0f, 0.5f, 8f));
        f.Step();
        // Aimed at the enemy's centre, from almost the same height, so the bomb comes down on it.
        var bomb = Lob(f, new Vector3(0f, 0.6f, 0f), new Vector3(0f, 0.5f, 8f));
        Assert.True(f.Host.StepUntil(() => bomb.HasExploded, 300));
        // StepUntil has stopped at the explosion, so this is the direct hit alone.
        Assert.Equal(100f - LauncherWeaponsShells.RocketPower, enemy.health);
        f.Step(10);
        Assert.Equal(100f - LauncherWeaponsShells.RocketPower - LauncherWeaponsShells.RocketBlastPower, enemy.health);
    }
}
