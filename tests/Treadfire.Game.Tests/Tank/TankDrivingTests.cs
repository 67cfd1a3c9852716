using System.Numerics;
using Treadfire.Engine.Physics;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Tests.Tank;

public sealed class TankDrivingTests
{
    public static TheoryData<float, float, float, float> Deflections => new()
    {
        // knob (canvas units, y up)  ->  share of full speed along x and z
        { 40f, 0f, 1f, 0f },
        { 0f, 20f, 0f, 0.5f },
        { -300f, 0f, -1f, 0f },
        { 24f, -32f, 0.6f, -0.8f },
        // No dead zone: the smallest deflection moves the tank.
        { 0.004f, 0f, 0.0001f, 0f },
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void Velocity_is_the_stick_direction_times_speed_times_the_step(float kx, float ky, float sx, float sz)
    {
        var f = new TankFixture();
        var body = f.Tank.GetComponent<Rigidbody>()!;
        Assert.True(body.TankLike);
        f.Drive.Press(1, new Vector2(kx, ky));
        f.Host.Step(3);
        var expected = new Vector3(sx, 0f, sz) * f.Tank.tankMoveSpeed * 0.02f;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-4f, $"expected {expected}, got {body.Velocity}");
    }

    [Fact]
    public void Full_deflection_for_a_second_covers_speed_times_step_units_and_release_stops_at_once()
    {
        var f = new TankFixture();
        f.Tank.tankMoveSpeed = 200f;
        var start = f.Tank.Transform.Position;
        f.Drive.Press(1, new Vector2(0f, 40f));
        f.Host.Step(60);
        var travelled = f.Tank.Transform.Position - start;
        // 4 units per second, 0.08 per 0.02 s step: about 50 steps of that second moved the tank, each
        // by exactly the same amount (no acceleration).
        Assert.InRange(travelled.Z, 3.9f, 4.1f);
        var steps = travelled.Z / 0.08f;
        Assert.Equal(MathF.Round(steps), steps, 2);
        Assert.Equal(0f, travelled.X, 3);
        Assert.Equal(0f, travelled.Y, 3);

        f.Drive.Release(1);
        f.Host.Step(2);
        var stoppedAt = f.Tank.Transform.Position;
        Assert.Equal(Vector3.Zero, f.Tank.GetComponent<Rigidbody>()!.Velocity);
        f.Host.Step(30);
        Assert.True(Vector3.Distance(stoppedAt, f.Tank.Transform.Position) < 1e-4f);
        // The root never turns, only the hull does.
        Assert.Equal(0f, f.Tank.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_tank_that_exploded_is_held_still()
    {
        var f = new TankFixture();
        f.Drive.Press(1, new Vector2(40f, 0f));
        f.Host.Step(5);
        f.Tank.isAlive = false;
        f.Host.Step(3);
        Assert.Equal(Vector3.Zero, f.Tank.GetComponent<Rigidbody>()!.Velocity);
    }
}
