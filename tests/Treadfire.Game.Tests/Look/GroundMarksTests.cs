using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content;

namespace Treadfire.Game.Tests.Look;

public sealed class GroundMarksTests
{
    private static (HeadlessHost Host, GroundMarks Marks, Entity Tank) Fixture(int capacity = 480)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        host.Runtime.Scenes.AddToBuild("fixture", _ => { });
        host.Runtime.Scenes.LoadImmediately(0);
        var scene = host.Runtime.ActiveScene;
        var ground = scene.CreateEntity("GroundMarks");
        ground.Transform.Position = Vector3.Zero;
        var marks = ground.AddComponent<GroundMarks>();
        marks.capacity = capacity;
        var tank = scene.Instantiate(PlayerTanks.All[0], Vector3.Zero, Quaternion.Identity);
        // The garage tank without its controller: the test moves it by hand.
        tank.GetComponent<Treadfire.Game.Tank.TankController>()!.Enabled = false;
        tank.GetComponent<Engine.Physics.Rigidbody>()!.Enabled = false;
        host.Step();
        return (host, marks, tank);
    }

    private static void Drive(HeadlessHost host, Entity tank, Vector3 velocity, float seconds)
    {
        var frames = (int)(seconds / HeadlessHost.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            tank.Transform.Position += velocity * HeadlessHost.FrameTime;
            host.Step();
        }
    }

    /// A driving tank leaves pairs of prints on the ground, one either side of its hull, lying on
    /// the ground; a tank standing still leaves none; the prints fade and are gone after the fade time.
    [Fact]
    public void A_driving_tank_leaves_prints_that_fade_away()
    {
        var (host, marks, tank) = Fixture();
        host.StepSeconds(1f);
        Assert.Equal(0, marks.LiveCount);

        Drive(host, tank, new Vector3(0f, 0f, 4f), 1f);
        var prints = marks.LiveCount;
        Assert.InRange(prints, 30, 50);
        Assert.True(prints % 2 == 0, "prints come in pairs");
        var mesh = marks.Mesh!;
        var first = mesh.Vertices[0];
        var second = mesh.Vertices[4];
        Assert.Equal(GroundMarks.Lift, first.Y, 1e-4f);
        Assert.True(MathF.Abs(first.X - second.X) > 0.5f, "one print under each track");
        Assert.True(mesh.Colors![0].A > 0.2f);

        host.StepSeconds(marks.fadeTime * 0.6f);
        Assert.True(mesh.Colors[0].A < 0.25f, "old prints fade");
        host.StepSeconds(marks.fadeTime * 0.5f);
        Assert.Equal(0, marks.LiveCount);
    }

    /// However long the drive, the ground holds at most its capacity: the oldest prints give way.
    [Fact]
    public void The_ground_keeps_a_bounded_number_of_prints()
    {
        var (host, marks, tank) = Fixture(capacity: 40);
        Drive(host, tank, new Vector3(4f, 0f, 0f), 3f);
        Assert.Equal(40, marks.LiveCount);
        Assert.Equal(40 * 4, marks.Mesh!.Vertices.Length);
    }

    /// A jump across the field (a respawn) draws no streak to where the tank reappears.
    [Fact]
    public void A_jump_leaves_no_streak()
    {
        var (host, marks, tank) = Fixture();
        tank.Transform.Position = new Vector3(20f, 0f, 20f);
        host.Step(2);
        Assert.Equal(0, marks.LiveCount);
    }
}
