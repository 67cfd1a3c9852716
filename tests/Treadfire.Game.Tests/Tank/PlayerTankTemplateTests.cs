/*
 * Checks the five tank templates of the garage. One test instantiates each template in an empty
 * headless scene and inspects the hierarchy the aiming and firing rely on: hull, turret, mounts
 * and barrels. The other reads the TankController of every prototype without spawning it and
 * compares the tanks with each other, so changing one tank's numbers can break its relation to the
 * rest.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Content;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Tests.Tank;

public sealed class PlayerTankTemplateTests
{
    /// <summary>
    /// The indices are fixed and match the length of 5 asserted below; a sixth tank needs both
    /// places changed.
    /// </summary>
    public static TheoryData<int> Indices => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Indices))]
    public void Each_garage_tank_is_a_complete_player_tank(int index)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        // A scene has to be registered and loaded before ActiveScene can instantiate anything; its
        // builder adds nothing.
        host.Runtime.Scenes.AddToBuild("fixture", _ => { });
        host.Runtime.Scenes.LoadImmediately(0);
        var root = host.Runtime.ActiveScene.Instantiate(PlayerTanks.All[index], new Vector3(2f, 0f, 3f), Quaternion.Identity);

        Assert.Equal("Player", root.Tag);
        var tank = root.GetComponent<TankController>()!;
        Assert.NotNull(tank);
        Assert.True(tank.body.Transform.IsChildOf(root.Transform));
        Assert.True(tank.cannonRoot.Transform.IsChildOf(root.Transform));
        // The turret must turn on its own, not with the hull.
        Assert.False(tank.cannonRoot.Transform.IsChildOf(tank.body.Transform));
        Assert.NotEmpty(tank.weaponMountPoints);

        foreach (var mount in tank.weaponMountPoints)
        {
            // Mounts belong under the turret, so turning it carries the muzzles along.
            Assert.True(mount.Transform.IsChildOf(tank.cannonRoot.Transform));
            // Muzzles sit ahead of the turret pivot and above the ground.
            Assert.True(mount.Transform.LocalPosition.Z > 0.3f);
            Assert.True(mount.Transform.Position.Y > 0.2f);
        }

        var names = new List<string>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>()) names.Add(r.Entity.Name);
        Assert.Contains("Hull", names);
        Assert.Contains("TrackLeft", names);
        Assert.Contains("TrackRight", names);
        Assert.Contains("Turret", names);
        // Barrels are counted by name prefix and must match the mounts one for one.
        Assert.Equal(tank.weaponMountPoints.Length, names.FindAll(n => n.StartsWith("Barrel", StringComparison.Ordinal)).Count);
        // Exactly one renderer may cast the blob shadow, or a tank would have several or none.
        Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), r => r.CastsBlobShadow);
    }

    [Fact]
    public void Garage_runs_from_a_light_scout_to_a_heavy_two_gun_tank()
    {
        Assert.Equal(5, PlayerTanks.All.Length);
        Assert.Equal(5, PlayerTanks.Names.Length);
        var tanks = Array.ConvertAll(PlayerTanks.All, t => t.PrototypeComponent<TankController>()!);
        for (int i = 1; i < tanks.Length; i++)
            Assert.True(tanks[i].health > tanks[i - 1].health, $"tank {i + 1} is tougher");
        // The starter drives at the standard 4 units a second; the heavy tank is the slowest to drive
        // and to turn, and no two tanks handle alike.
        Assert.Equal(200f, tanks[0].tankMoveSpeed);
        var titan = tanks[^1];
        // Stops before the last tank, because the strict comparisons would fail if it met itself.
        // The inner loop starts at i + 1 and so visits each pair once. Two tanks may share one of
        // the two speeds, but not both.
        for (int i = 0; i < tanks.Length - 1; i++)
        {
            Assert.True(tanks[i].tankMoveSpeed > titan.tankMoveSpeed);
            Assert.True(tanks[i].bodyRotationSpeed > titan.bodyRotationSpeed);
            for (int j = i + 1; j < tanks.Length; j++)
                Assert.NotEqual((tanks[i].tankMoveSpeed, tanks[i].bodyRotationSpeed), (tanks[j].tankMoveSpeed, tanks[j].bodyRotationSpeed));
        }
        Assert.Single(tanks[0].weaponMountPoints);
        Assert.Equal(2, tanks[4].weaponMountPoints.Length);
    }
}
