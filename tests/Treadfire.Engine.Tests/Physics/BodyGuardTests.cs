using System.Numerics;
using Jitter2.LinearMath;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

/// No body leaves a physics step with a position or velocity that is not a number or absurdly large:
/// it is put back to where it was at the start of the step, and the log names it once.
public sealed class BodyGuardTests
{
    public enum Damage { NaNPosition, FarPosition, AbsurdSpeed, InfiniteSpin }

    [Theory]
    [InlineData(Damage.NaNPosition)]
    [InlineData(Damage.FarPosition)]
    [InlineData(Damage.AbsurdSpeed)]
    [InlineData(Damage.InfiniteSpin)]
    public void A_body_pushed_into_an_impossible_state_is_put_back_and_named_once(Damage damage)
    {
        var log = new RecordingLog();
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = log });
        var e = host.Runtime.ActiveScene.CreateEntity("Runaway");
        e.Transform.Position = new Vector3(1f, 2f, 3f);
        e.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = e.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(2f, 0f, 0f);
        var physics = host.Runtime.Physics;
        physics.Step(0.02f);
        var before = e.Transform.Position;

        for (int round = 0; round < 3; round++)
        {
            switch (damage)
            {
                case Damage.NaNPosition: e.Transform.Position = new Vector3(float.NaN, 0f, 0f); break;
                case Damage.FarPosition: e.Transform.Position = new Vector3(0f, 0f, 1e9f); break;
                case Damage.AbsurdSpeed: rb.AddForce(new Vector3(1.9e7f, 0f, 0f), ForceMode.VelocityChange); break;
                case Damage.InfiniteSpin: rb.Body!.AngularVelocity = new JVector(float.PositiveInfinity, 0f, 0f); break;
            }
            physics.Step(0.02f);

            var p = e.Transform.Position;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && Vector3.Distance(p, before) < 0.1f, $"round {round}: at {p}");
            Assert.True(rb.Velocity.Length() <= physics.MaxBodySpeed, $"round {round}: velocity {rb.Velocity}");
            Assert.True(float.IsFinite(rb.AngularVelocity.Length()), $"round {round}: spin {rb.AngularVelocity}");
            before = p;
        }
        Assert.Equal(3, physics.PutBackCount);
        Assert.Single(log.Warnings, l => l.Contains("'Runaway'", StringComparison.Ordinal));
    }

    [Fact]
    public void Non_finite_velocities_from_game_code_are_refused()
    {
        var f = new PhysicsFixture();
        var rb = f.Ball("Ball", Vector3.Zero, 0.2f);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f);
        f.Steps(1);
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.Velocity);
        Assert.Equal(0, f.Physics.PutBackCount);
    }
}

/// Contacts that touch a body held on a plane get normals that are exact: wholly in the free plane or
/// wholly along the locked axis. The engine's own normals carry noise like (-1, 1e-21, 0); from such a
/// normal the solver derived a tangent with a 1e-21 part in the free plane, gave it an infinite
/// effective mass and turned the tank's velocity into NaN (and, with less tiny noise, flung it).
public sealed class LockedAxisNormalTests
{
    public enum Pair { TankAgainstWall, TankOnGround, ShellInsideTank, TankAgainstCrate }

    public static TheoryData<Pair, Vector3, Vector3> Cases => new()
    {
        { Pair.TankAgainstWall, new Vector3(-1f, 1.7e-21f, 0f), new Vector3(-1f, 0f, 0f) },
        { Pair.TankAgainstWall, new Vector3(-0.6f, 1e-7f, 0.8f), new Vector3(-0.6f, 0f, 0.8f) },
        { Pair.TankOnGround, new Vector3(2e-7f, 1f, -3e-8f), new Vector3(0f, 1f, 0f) },
        { Pair.ShellInsideTank, new Vector3(0f, 1f, 1e-9f), new Vector3(0f, 0f, -1f) },   // the tank lies behind the shell
        // A crate may move on every axis: its contacts are left as the engine found them.
        { Pair.TankAgainstCrate, new Vector3(-1f, 1.7e-21f, 0f), new Vector3(-1f, 1.7e-21f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_normal_is_made_exact(Pair pair, Vector3 engineNormal, Vector3 expected)
    {
        var f = new PhysicsFixture();
        var tank = f.Tank("Tank", new Vector3(0f, 0f, 0f), new Vector3(1f, 0.6f, 1f));
        Collider other;
        switch (pair)
        {
            case Pair.TankOnGround:
                other = f.StaticBox("Ground", new Vector3(0f, -0.8f, 0f), new Vector3(10f, 1f, 10f));
                break;
            case Pair.ShellInsideTank:
                var shell = f.Ball("Shell", new Vector3(0f, 0.2f, 0.3f), 0.1f);
                shell.UseGravity = false;
                shell.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
                other = shell.Entity.GetComponent<Collider>()!;
                break;
            case Pair.TankAgainstCrate:
                var crate = f.Entity("Crate", new Vector3(-1.2f, 0f, 0f));
                other = crate.AddComponent<BoxCollider>();
                crate.AddComponent<Rigidbody>();
                break;
            default:
                other = f.StaticBox("Wall", new Vector3(-1.5f, 0f, 0f), new Vector3(2f, 2f, 2f));
                break;
        }
        f.Steps(1);
        var filter = new CollisionFilter(f.Physics, new ContactTracker(), null);
        var tankShape = tank.Entity.GetComponent<Collider>()!.Shape!;
        var pointA = JVector.Zero;
        var pointB = JVector.Zero;
        var normal = engineNormal.ToJ();
        var depth = 0.01f;

        Assert.True(filter.Filter(other.Shape!, tankShape, ref pointA, ref pointB, ref normal, ref depth));

        var n = normal.ToV();
        Assert.True(Vector3.Distance(expected, n) < 1e-6f, $"normal {n}");
        // Exactly zero where it should be: "almost" is what broke the solver.
        Assert.Equal(expected.X == 0f, n.X == 0f);
        Assert.Equal(expected.Y == 0f, n.Y == 0f);
        Assert.Equal(expected.Z == 0f, n.Z == 0f);
    }
}
