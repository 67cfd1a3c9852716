using Treadfire.Engine.Input;
using Treadfire.Testing;

namespace Treadfire.Game.Tests.Tank;

[Collection(AllocationCollection.Name)]
public sealed class TankFrameAllocationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Driving_aiming_and_firing_frames_allocate_nothing(int controls)
    {
        // Keys drive, a finger aims and fires on the battlefield, another lands on the drive stick, the
        // mouse goes down and up: every path of the tank's frame runs again and again.
        var script = new System.Text.StringBuilder();
        for (int s = 0; s < 12; s++)
        {
            script.Append($"{s}.0 keydown W\n{s}.1 keydown D\n{s}.2 touch 1 900 300\n{s}.3 touch 1 950 320\n");
            script.Append($"{s}.35 touch 2 170 520\n{s}.4 down 700 200\n{s}.5 move 720 220\n{s}.6 up\n");
            script.Append($"{s}.7 release 1\n{s}.75 release 2\n{s}.8 keyup W\n{s}.9 keyup D\n");
        }
        var f = new TankFixture(ScriptedInput.Parse(script.ToString()), controls, new RecordingWeapon(), new RecordingWeapon(mortar: true));
        f.Host.Step(120);

        var allocated = SteadyAllocation.Measure(() => f.Host.Step(150));

        Assert.True(f.Tank.Transform.Position.Z > 1f, "the tank drove");
        Assert.True(allocated.Least == 0, allocated.ToString());
    }
}
