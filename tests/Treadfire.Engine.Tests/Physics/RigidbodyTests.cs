/*
 * Checks how a rigid body answers to forces, drag, constraints, walls, commanded turns,
 * explosions, teleports, sleep and kinematic moves. A test builds a scene in a PhysicsFixture of
 * its own, runs a number of fixed steps and compares the body's state with figures worked out by
 * hand. Steps takes an optional callback that gets the step index, which is how a test repeats a
 * command the way a fixed update would. A step lasts 0.02 s, so 50 steps are one second, and the
 * expected numbers depend on that.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Gravity and angular drag are off so that only what a test applies can change the motion. The
    /// default mass of 2 is part of the expected values in the force mode table, so changing it
    /// breaks those rows.
    /// </summary>
    private static (PhysicsFixture f, Rigidbody rb) FloatingBox(float mass = 2f)
    {
        var f = new PhysicsFixture();
        var e = f.Entity("box", new Vector3(0f, 5f, 0f));
        e.AddComponent<BoxCollider>();
        var rb = e.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Mass = mass;
        return (f, rb);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]            // 10 N / 2 kg x 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]     // 10 m/s² x 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]            // 10 N s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_force_changes_the_velocity_once_by_what_its_mode_says(ForceMode mode, float expectedDv)
    {
        var (f, rb) = FloatingBox();
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        f.Steps(1);
        Assert.Equal(expectedDv, rb.Velocity.X, 1e-4f);
        f.Steps(3);
        Assert.Equal(expectedDv, rb.Velocity.X, 1e-4f);   // once only: no lingering push
        // Four steps make 0.08 s, and the new speed already counts in the first of them: the
        // impulse row moves 5 x 0.08 = 0.4.
        Assert.Equal(expectedDv * 0.08f, rb.Position.X, 1e-3f);
    }

    [Fact]
    public void A_force_applied_every_fixed_update_accelerates_steadily_and_gravity_and_drag_apply()
    {
        var (f, rb) = FloatingBox(mass: 4f);
        f.Steps(50, _ => rb.AddForce(new Vector3(0f, 0f, 8f)));   // 2 m/s² for 1 s
        Assert.Equal(2f, rb.Velocity.Z, 1e-3f);

        rb.UseGravity = true;
        f.Steps(5);
        var vy = rb.Velocity.Y;
        f.Steps(10);
        // Taken as a difference over ten steps (0.2 s, about -1.962 m/s), so the speed at the
        // start of the window does not matter.
        Assert.Equal(-9.81f * 0.2f, rb.Velocity.Y - vy, 1e-3f);

        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 10f);
        Assert.Equal(new Vector3(0f, 0f, 10f), rb.Velocity);      // setting replaces the whole velocity
        rb.Drag = 5f;
        f.Steps(1);
        // Drag takes a linear share per step: 10 x (1 - 0.1) = 9. Exponential decay would give
        // about 9.048, which the tolerance rejects.
        Assert.Equal(10f * (1f - 5f * 0.02f), rb.Velocity.Z, 1e-3f);
    }

    /// <summary>
    /// Flag sets for the off-centre hit. The third row leaves yaw and the three positions free, so
    /// it shows that freezing two rotation axes does not hold the rest.
    /// </summary>
    public static TheoryData<RigidbodyConstraints> Constraints => new()
    {
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation,
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ,
        RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ,
        RigidbodyConstraints.FreezeAll,
    };

    [Theory]
    [MemberData(nameof(Constraints))]
    public void Frozen_axes_hold_when_the_body_is_hit_off_centre(RigidbodyConstraints frozen)
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var target = f.Entity("target", new Vector3(0f, 0f, 0f));
        // The box is 2 tall so that the ball strikes well above its centre: it covers the 2.2 to
        // the near face in about 0.275 s and has then come down to y of about 0.43.
        target.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var rb = target.AddComponent<Rigidbody>();
        rb.Constraints = frozen;
        // A heavy ball flying in diagonally, high up: pushes along X, Y and Z and turns the box.
        var ball = f.Ball("ball", new Vector3(-3f, 0.7f, -0.4f), 0.3f);
        ball.Mass = 10f;
        ball.Velocity = new Vector3(8f, -1f, 1.5f);
        f.Steps(60);

        var p = target.Transform.Position;
        var euler = target.Transform.Rotation;
        // True when any bit is shared, so it suits single-axis flags. The full FreezeRotation mask
        // needs the equality test further down, because one frozen axis would already satisfy this
        // one.
        bool Frozen(RigidbodyConstraints c) => (frozen & c) != 0;
        if (Frozen(RigidbodyConstraints.FreezePositionX)) Assert.Equal(0f, p.X, 1e-4f);
        if (Frozen(RigidbodyConstraints.FreezePositionY)) Assert.Equal(0f, p.Y, 1e-4f);
        if (Frozen(RigidbodyConstraints.FreezePositionZ)) Assert.Equal(0f, p.Z, 1e-4f);
        var up = Vector3.Transform(Vector3.UnitY, euler);
        var fwd = Vector3.Transform(Vector3.UnitZ, euler);
        // Up is unchanged by yaw, so this holds even where Y rotation is free. The limit of 0.9999
        // allows a tilt of about 0.8 degrees.
        if (Frozen(RigidbodyConstraints.FreezeRotationX) && Frozen(RigidbodyConstraints.FreezeRotationZ))
            Assert.True(up.Y > 0.9999f, $"tipped: up {up}");
        if ((frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            Assert.True(fwd.Z > 0.9999f, $"turned: forward {fwd}");
        // Something did happen on the free axes.
        if (!Frozen(RigidbodyConstraints.FreezePositionX)) Assert.True(p.X > 0.05f, $"not pushed: {p}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]   // steered slightly into the wall: still slides at the commanded speed along it
    public void A_tank_told_to_move_along_a_wall_moves_at_that_speed_and_does_not_turn(float intoWall)
    {
        var f = new PhysicsFixture();
        f.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        f.StaticBox("wall", new Vector3(1.25f, 1f, 0f), new Vector3(0.5f, 2f, 40f));   // face at x = 1
        var tank = f.Tank("tank", new Vector3(0f, 0.5f, -10f), new Vector3(2f, 1f, 3f)); // side touches the wall
        var start = tank.Transform.Rotation;
        // The velocity is commanded again before each step, as a tank controller would do. Over 2
        // s the steered case would drift 1.2 in X if the wall gave way.
        f.Steps(100, _ => tank.Velocity = new Vector3(intoWall, 0f, 4f));

        Assert.Equal(-10f + 4f * 2f, tank.Transform.Position.Z, 0.05f);
        Assert.Equal(4f, tank.Velocity.Z, 0.01f);
        // The ground's top is at y = 0 and the tank is 1 tall, so 0.5 means it neither sank nor
        // climbed the wall.
        Assert.Equal(0.5f, tank.Transform.Position.Y, 1e-4f);
        Assert.True(tank.Transform.Position.X < 0.05f, "the wall holds");
        // The dot product is the cosine of half the angle between the rotations, so this allows a
        // turn of about half a degree.
        Assert.True(Quaternion.Dot(start, tank.Transform.Rotation) > 0.99999f, "the tank turned");
        Assert.False(tank.IsSleeping);
    }

    [Fact]
    public void A_tank_turns_only_by_its_commanded_yaw()
    {
        var f = new PhysicsFixture();
        var tank = f.Tank("tank", Vector3.Zero, new Vector3(2f, 1f, 3f));
        tank.AngularVelocity = new Vector3(3f, 5f, 7f);   // only the yaw is kept
        Assert.Equal(new Vector3(0f, 5f, 0f), tank.AngularVelocity);
        // Set once and not repeated, so the yaw rate must last through the 50 steps without
        // fading.
        tank.AngularVelocity = new Vector3(0f, MathF.PI / 2f, 0f);
        f.Steps(50);   // a quarter turn in one second: forward turns towards +X
        Assert.True(Vector3.Distance(Vector3.UnitX, tank.Transform.Forward) < 1e-3f, $"{tank.Transform.Forward}");
        tank.AngularVelocity = Vector3.Zero;
        // The target is absolute: from the present 90 degrees, a relative turn of 180 would end
        // facing -X instead of -Z. The yaw rate is zeroed first so that it adds nothing to the
        // turn.
        tank.MoveRotation(MathUtil.Yaw(180f));
        f.Steps(1);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, tank.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void An_explosion_pushes_loose_bodies_away_from_its_centre_and_leaves_distant_ones()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var centre = new Vector3(0f, 0f, 0f);
        var near = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            // Six balls, 60 degrees apart on a circle of radius 2 in the XZ plane.
            near.Add(f.Ball($"near{i}", new Vector3(MathF.Cos(a) * 2f, 0f, MathF.Sin(a) * 2f), 0.3f));
        }
        // Flies out along -Z through the gap between the ring balls at 240 and 300 degrees. Their
        // centres are 2 apart, which leaves 1.4 for a ball 0.6 wide, so no collision disturbs the
        // result.
        var closer = f.Ball("closer", new Vector3(0f, 0f, -1f), 0.3f);
        var far = f.Ball("far", new Vector3(20f, 0f, 0f), 0.3f);
        // The blast reaches 5: the ring at 2 and the closer ball at 1 are within it, and the far
        // ball at 20 is outside.
        foreach (var rb in near) rb.AddExplosionForce(10f, centre, 5f, 0f, ForceMode.Impulse);
        closer.AddExplosionForce(10f, centre, 5f, 0f, ForceMode.Impulse);
        far.AddExplosionForce(10f, centre, 5f, 0f, ForceMode.Impulse);
        f.Steps(10);

        foreach (var rb in near)
        {
            var outward = Vector3.Normalize(rb.Position - centre);
            // Above 0.99 means within about 8 degrees of straight outward. A ball that got no push
            // fails too, since normalizing a zero velocity gives NaN and the comparison is then
            // false.
            Assert.True(Vector3.Dot(Vector3.Normalize(rb.Velocity), outward) > 0.99f, $"{rb.Entity.Name} {rb.Velocity}");
            Assert.True(Vector3.Distance(rb.Position, centre) > 2f);
        }
        Assert.True(closer.Velocity.Length() > near[0].Velocity.Length(), "nearer bodies are pushed harder");
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void The_transform_follows_the_body_and_moving_the_transform_teleports_it()
    {
        var f = new PhysicsFixture();
        f.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var ball = f.Ball("ball", new Vector3(0f, 3f, 0f), 0.5f);
        f.Steps(10);
        Assert.True(ball.Transform.Position.Y < 3f);
        Assert.Equal(ball.Position, ball.Transform.Position);

        // The new height equals the ball's radius, so it lands resting on the ground. Zeroing the
        // velocity rules out the roughly 1.96 m/s gained in ten steps of falling.
        ball.Transform.Position = new Vector3(10f, 0.5f, 10f);
        ball.Velocity = Vector3.Zero;
        f.Steps(1);
        Assert.Equal(10f, ball.Transform.Position.X, 1e-3f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        var (f, rb) = FloatingBox();
        f.Steps(1);
        Assert.False(rb.IsSleeping);
        rb.Sleep();
        f.Steps(2);   // the engine settles the change within two steps
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        f.Steps(1);
        Assert.False(rb.IsSleeping);
        rb.Sleep();
        f.Steps(2);
        Assert.True(rb.IsSleeping);
        // The body floats without gravity or neighbours, so the push is the only thing that can
        // wake it. At 1 m/s it moves 0.02 in the single step.
        rb.AddForce(Vector3.UnitX, ForceMode.VelocityChange);   // a push wakes it
        f.Steps(1);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Position.X > 0f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_move_position_pushes_a_crate()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var pusher = f.Entity("pusher", Vector3.Zero);
        pusher.AddComponent<BoxCollider>();
        var rb = pusher.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var crate = f.Entity("crate", new Vector3(1.5f, 0f, 0f));
        crate.AddComponent<BoxCollider>();
        var crateBody = crate.AddComponent<Rigidbody>();
        // Targets start at 0.04 and end at 50 x 0.04 = 2, a pace of 2 m/s that the crate has to
        // give way to.
        f.Steps(50, i => rb.MovePosition(new Vector3((i + 1) * 0.04f, 0f, 0f)));
        Assert.Equal(2f, pusher.Transform.Position.X, 1e-3f);
        Assert.True(crate.Transform.Position.X > 2.4f, $"crate at {crate.Transform.Position}");
        // A kinematic body moved by position reports no velocity, although it has just travelled
        // at 2 m/s.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        _ = crateBody;
    }
}
