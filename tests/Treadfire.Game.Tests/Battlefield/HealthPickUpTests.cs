/*
 * Drives tanks, enemies and shells into health kits in a stepped physics scene and checks the
 * repair, the sparkle, the chime and the spin. Most tests share one path: build a FiringFixture,
 * place a kit with Kit, step once with the tank well away, move the tank onto the kit by setting
 * its position, then step twice and read the results. TwoPartTank and EntryLog serve the case of
 * two trigger entries in one step. The last test loads real campaign levels instead and compares
 * the kits in the scene with those in the map text.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Content;
using Treadfire.Game.Enemies;
using Treadfire.Game.Tank;
using Treadfire.Game.Tests.Projectiles;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Battlefield;

/// <summary>
/// Classes in one xunit collection never run in parallel with each other, which matters for battle
/// objects reached through static instances.
/// </summary>
[Collection(BattleSingletons.Name)]
public sealed class HealthPickUpTests
{
    private const string Sparkle = "PickupSparkle";

    /// Counts every trigger entry the kit is told about, to show when two arrive in one step.
    private sealed class EntryLog : Behaviour
    {
        /// <summary>
        /// One frame number per entry, so the count gives the entries and equal numbers show that
        /// they fell in the same frame.
        /// </summary>
        public readonly List<long> frames = new();

        protected override void OnTriggerEnter(Collider other) => frames.Add(Time.FrameCount);
    }

    /// The player's tank with its hull and turret as two colliders on child parts (untagged, as parts
    /// of a tank are), so driving into a kit reports two entries in the same physics step.
    private static Template TwoPartTank() => new("TwoPartTank", s =>
    {
        var root = s.CreateEntity("TwoPartTank");
        // Only the root carries the tag. The colliders sit on the children, so a kit that looked
        // at the tag of the touching part alone would not see a player.
        root.Tag = "Player";
        var body = root.AddComponent<Rigidbody>();
        // Without gravity the tank stays at the height where the test puts it, with no ground
        // needed.
        body.UseGravity = false;
        var hull = s.CreateEntity("Hull", root.Transform);
        hull.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 1.2f);
        hull.AddComponent<MeshRenderer>();
        var turret = s.CreateEntity("Turret", root.Transform);
        turret.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        turret.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.3f, 0.6f);
        var tank = root.AddComponent<TankController>();
        tank.body = hull;
        tank.cannonRoot = turret;
        tank.health = 100f;
        return root;
    });

    private static HealthPickUp Kit(FiringFixture f, Vector3 at) =>
        f.Scene.Instantiate(Pickups.HealthKit, at, Quaternion.Identity).GetComponent<HealthPickUp>()!;

    [Fact]
    public void A_kit_touched_twice_in_one_step_repairs_once_leaves_one_sparkle_and_chimes_once()
    {
        var f = new FiringFixture(seed: 3);
        var tank = f.SpawnPlayer(TwoPartTank(), new Vector3(-6f, 0.3f, 0f));
        var kit = Kit(f, new Vector3(0f, Pickups.KitHeight, 0f));
        var log = kit.Entity.AddComponent<EntryLog>();
        f.Step();
        // Lowered only after the first step, while the tank is still 6 units from the kit, so
        // there is plenty of health to restore and the size of the repair can be measured.
        tank.health = 10f;

        // Both parts arrive inside the kit's volume at once.
        tank.Transform.Position = new Vector3(0f, 0.3f, 0f);
        f.Step(2);

        // These two checks prove the setup: without two entries in one frame, the single repair
        // and single chime below would show nothing about double touches.
        Assert.Equal(2, log.frames.Count);
        Assert.Equal(log.frames[0], log.frames[1]);
        Assert.True(kit.IsPicked);
        Assert.True(kit.Entity.IsDestroyed);
        // One repair of at least the kit's 40 from 10 lands between 50 and the full 100; with this seed
        // it stays below 90, which two repairs (at least 10 + 40 + 40) never would.
        Assert.Equal(40f, kit.hpAmount);
        Assert.InRange(tank.health, 50f, 89.9f);
        Assert.Equal(1, f.Alive(Sparkle));
        Assert.Equal(1, f.Sound.Count("pickup"));

        // The sparkle has to remove itself within 3.1 seconds of game time.
        f.StepSeconds(3.1f);
        Assert.Equal(0, f.Alive(Sparkle));
    }

    [Fact]
    public void An_enemy_or_a_shell_passing_through_leaves_the_kit_in_place()
    {
        var f = new FiringFixture();
        var kit = Kit(f, new Vector3(0f, Pickups.KitHeight, 0f));
        var enemy = f.Enemy(new Vector3(-5f, 0.5f, 0f));
        var body = enemy.GetComponent<Rigidbody>()!;
        f.Step();
        // Moves the enemy in steps of 0.25 from x = -4.75 to x = 5, reaching the kit at x = 0 when
        // i is 20. Steps this short make it overlap the kit's volume instead of jumping across it.
        for (int i = 1; i <= 40; i++)
        {
            body.MovePosition(new Vector3(-5f + i * 0.25f, 0.5f, 0f));
            f.Step();
        }
        // Starts 5 units behind the kit at the kit's own height and flies along +Z, so its line
        // goes straight through the centre.
        var shell = f.Shell(Content.Weapons.ShellOf((int)WeaponManager.WeaponName.ClassicGun), new Vector3(0f, Pickups.KitHeight, -5f), Vector3.UnitZ);
        f.Step(60);

        Assert.False(kit.IsPicked);
        Assert.True(kit.Entity.IsAlive);
        Assert.Equal(0, f.Alive(Sparkle));
        Assert.Equal(100f, enemy.health);
        Assert.False(shell.HasExploded);
        // A running tween shows that the kit still spins after both visitors have passed.
        Assert.True(f.Runtime.Tweens.IsTweening(kit.Entity));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(2.5f)]
    public void The_sparkle_stands_at_its_templates_height_under_or_over_the_kit(float kitHeight)
    {
        var f = new FiringFixture();
        var kit = Kit(f, new Vector3(3f, kitHeight, -4f));
        // A tall tank, so it reaches a kit floating high.
        var tank = f.SpawnPlayer(FiringFixture.TestTank(), new Vector3(-3f, kitHeight, -4f));
        f.Step();
        tank.Transform.Position = new Vector3(3f, kitHeight, -4f);
        f.Step(2);

        Assert.True(kit.IsPicked);
        var sparkle = f.Scene.FindByName(Sparkle)!;
        // X and Z come from the kit, but Y comes from the template, so both kit heights must give
        // the same sparkle height.
        Assert.Equal(new Vector3(3f, Pickups.SparkleHeight, -4f), sparkle.Transform.Position);
        Assert.Equal(Pickups.PickupSparkle.Prototype.Transform.LocalRotation, sparkle.Transform.Rotation);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_chime_plays_only_while_sound_is_on(int soundEnabled, int chimes)
    {
        var f = new FiringFixture();
        // The setting is stored before the kit exists, so it already holds at the moment of the
        // pick-up.
        f.Runtime.Store.SetInt("sound_enabled", soundEnabled);
        var kit = Kit(f, new Vector3(0f, Pickups.KitHeight, 0f));
        var tank = f.SpawnPlayer(FiringFixture.TestTank(), new Vector3(-4f, 0.5f, 0f));
        f.Step();
        tank.Transform.Position = new Vector3(0f, 0.5f, 0f);
        f.Step(2);
        // Checked in both cases, so a count of 0 chimes means silence and not a pick-up that
        // failed to happen.
        Assert.True(kit.IsPicked);
        Assert.Equal(chimes, f.Sound.Count("pickup"));
    }

    [Fact]
    public void The_kit_turns_once_every_3_s_and_never_stops()
    {
        var f = new FiringFixture();
        var kit = Kit(f, new Vector3(0f, Pickups.KitHeight, 0f));
        f.Step();
        var picture = kit.picture!;
        // Heading around the up axis, taken from the forward vector: 0 degrees facing +Z and 90
        // facing +X, wrapped to one turn.
        float Yaw() => MathUtil.Wrap360(MathF.Atan2(picture.Forward.X, picture.Forward.Z) * MathUtil.Rad2Deg);

        var start = f.Runtime.Time.Time;
        var yaw0 = Yaw();
        // Steps on until the given time since the start, then returns the turn since the start,
        // less whole turns. Time only moves forward, so calls must ask for growing values. The
        // margin of 1e-4 keeps rounding in the summed time from adding an extra step.
        float Turned(float seconds)
        {
            while (f.Runtime.Time.Time < start + seconds - 1e-4f) f.Step();
            return MathUtil.Wrap360(Yaw() - yaw0);
        }

        Assert.Equal(90f, Turned(0.75f), 0);
        Assert.Equal(180f, Turned(1.5f), 0);
        // A full turn may read just under 360 or just over 0. Adding 1 before the wrap and taking
        // it off afterwards turns 359.9 into -0.1, which rounds to 0 like 0.1 does.
        Assert.Equal(0f, MathUtil.Wrap360(Turned(3f) + 1f) - 1f, 0);
        // 60.75 seconds are 20 full turns and a quarter, so the spin must neither end nor drift
        // over many rounds.
        Assert.Equal(90f, Turned(60.75f), 0);
        Assert.True(f.Runtime.Tweens.IsTweening(kit.Entity));
        // Turning about the up axis only: the kit stays level and at its height.
        Assert.Equal(1f, picture.Up.Y, 4);
        Assert.Equal(Pickups.KitHeight, picture.Position.Y, 4);
        // Only the picture turns: the trigger volume on the kit itself never moves in the physics world.
        Assert.Equal(Quaternion.Identity, kit.Transform.Rotation);
        Assert.NotSame(picture, kit.Transform);
    }

    [Fact]
    public void Picking_the_kit_up_cancels_its_spin()
    {
        var f = new FiringFixture();
        var kit = Kit(f, new Vector3(0f, Pickups.KitHeight, 0f));
        var tank = f.SpawnPlayer(FiringFixture.TestTank(), new Vector3(-4f, 0.5f, 0f));
        f.Step();
        var spinning = f.Runtime.Tweens.ActiveCount;
        tank.Transform.Position = new Vector3(0f, 0.5f, 0f);
        f.Step(2);
        Assert.True(kit.IsPicked);
        Assert.False(f.Runtime.Tweens.IsTweening(kit.Entity));
        // Exactly one tween fewer: the spin has ended and the pick-up has left no additional tween
        // running.
        Assert.Equal(spinning - 1, f.Runtime.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_sample_levels_kits_float_over_their_cells_in_the_battle(int level)
    {
        var file = File.ReadAllText(LevelLoader.PathOf(GameScenes.LevelFileName(1, level)));
        // Cuts the file just after the 4 characters of "map:", so that letters in the headers,
        // such as the h of "health", are not counted as kits.
        var map = file[(file.IndexOf("map:", StringComparison.Ordinal) + 4)..];
        var kits = map.Count(c => c == LevelParser.HealthKitChar);
        Assert.True(kits >= 1);

        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 3 });
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadImmediately(GameScenes.BuildIndexOf(1, level));
        host.Step();
        var placed = new List<HealthPickUp>();
        host.Runtime.ActiveScene.FindObjectsOfType(placed);
        Assert.Equal(kits, placed.Count);
        Assert.All(placed, k => Assert.Equal(Pickups.KitHeight, k.Transform.Position.Y, 3));
    }
}
