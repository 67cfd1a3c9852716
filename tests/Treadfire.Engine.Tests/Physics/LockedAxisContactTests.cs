using System.Numerics;
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

/// A shell held level that starts inside an upright tank (a point-blank shot from a tank pressed against
/// another) touches it with a normal straight up, an axis neither body may move on. The solver must not
/// answer that with a fling: both stay where they are, within reason, and the touch is still reported.
public sealed class LockedAxisContactTests
{
    public enum Hull { Cylinder, Box, Capsule }

    [Theory]
    [InlineData(Hull.Cylinder, 0f)]
    [InlineData(Hull.Cylinder, 0.1f)]
    [InlineData(Hull.Cylinder, 0.3f)]
    [InlineData(Hull.Box, 0f)]
    [InlineData(Hull.Capsule, 0.2f)]
    public void A_level_shell_launched_inside_an_upright_tank_flings_neither(Hull hull, float z)
    {
        var f = new PhysicsFixture();
        var tankEntity = f.Entity("Tank", Vector3.Zero);
        switch (hull)
        {
            case Hull.Cylinder:
                var c = tankEntity.AddComponent<CylinderCollider>();
                c.Radius = 0.45f;
                c.Height = 0.6f;
                c.Center = new Vector3(0f, 0.3f, 0f);
                break;
            case Hull.Box:
                tankEntity.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 1f);
                break;
            case Hull.Capsule:
                var k = tankEntity.AddComponent<CapsuleCollider>();
                k.Radius = 0.45f;
                k.Height = 1f;
                k.Center = new Vector3(0f, 0.3f, 0f);
                break;
        }
        var tank = tankEntity.AddComponent<Rigidbody>();
        tank.TankLike = true;
        var log = tankEntity.AddComponent<CallbackLog>();

        var shell = f.Ball("Shell", new Vector3(0f, 0.47f, z), 0.13f);
        shell.UseGravity = false;
        shell.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        f.Host.Step();
        shell.Velocity = new Vector3(0f, 0f, 4f);
        f.Host.Step(6);

        Assert.True(tankEntity.Transform.Position.Length() < 0.1f, $"tank at {tankEntity.Transform.Position}");
        Assert.True(Vector3.Distance(shell.Transform.Position, new Vector3(0f, 0.47f, z)) < 1f, $"shell at {shell.Transform.Position}");
        // The round hulls still feel the touch (a box wholly around the ball reports none, as before).
        if (hull != Hull.Box) Assert.Contains("Tank:enter:Shell", log.Lines);
    }
}
