using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Autopilot;
using Treadfire.Game.Content;
using Treadfire.Game.Match;
using Treadfire.Game.Tests.Match;
using Treadfire.Testing;

namespace Treadfire.Game.Tests.Autopilot;

/// The autopilot is how a battle's garbage is measured from the command line (`--autopilot --stats`),
/// so its own frame must cost nothing: it looks for targets, cover and what stands in its way every
/// frame and sweeps the field for props twice a second.
[Collection(AllocationCollection.Name)]
public sealed class AutopilotAllocationTests
{
    [Theory]
    [InlineData(1)]    // the training yard
    [InlineData(31)]   // the first Survival arena
    public void The_autopilot_playing_a_standing_battle_makes_no_garbage(int buildIndex)
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = 3 });
        runtime.Store.SetInt("mode", buildIndex >= GameScenes.FirstArenaIndex ? 1 : 0);
        var pilot = new AutopilotInput(runtime, 3);
        var host = new HeadlessHost(runtime, pilot);
        GameScenes.Register(runtime.Scenes);
        runtime.Scenes.LoadImmediately(buildIndex);
        host.Step();
        var gameplay = Gameplay.Instance!;
        host.StepUntil(() => gameplay.currentGameState == Gameplay.GameState.Playing, 30);
        Assert.Equal(Gameplay.GameState.Playing, gameplay.currentGameState);
        // The battle stands still (game time frozen) while the autopilot keeps deciding on real time.
        runtime.Time.TimeScale = 0f;
        host.Step(120);

        var allocated = SteadyAllocation.Measure(() => host.Step(180));

        Assert.NotEqual("waiting", pilot.Activity);
        Assert.True(allocated.Least == 0, $"{allocated}; the autopilot was {pilot.Activity}");
    }
}
