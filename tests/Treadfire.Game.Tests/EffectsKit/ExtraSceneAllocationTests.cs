using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Game.Content;
using Treadfire.Testing;

namespace Treadfire.Game.Tests.EffectsKit;

[Collection(AllocationCollection.Name)]
public sealed class ExtraSceneAllocationTests
{
    /// Once a scene has settled (the crates landed and their dust cleared, a panel shown), its frames
    /// allocate nothing, orbiting, panning and zooming over the lab included: the camera, the crates at
    /// rest, the scrolling beam, the panels and the screenshot key all run on what they already hold.
    /// (Presses, shots and panel changes make things; they are events, not steady frames.)
    [Theory]
    [InlineData("weapon-lab", null)]
    [InlineData("weapon-lab", "")]
    [InlineData("quick-menu", "0.1 move 640 330")]
    [InlineData("showcase-plain", "")]   // the measuring scene: garbage would skew what it measures
    public void A_steady_frame_allocates_nothing(string scene, string? script)
    {
        // The same orbit, pan and zoom twice: the first round (before measuring) lets the lists that
        // grow with what the camera sees reach their size.
        script ??= OrbitRound(0.4f) + OrbitRound(2.2f);
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 5 }, ScriptedInput.Parse(script));
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadImmediately(scene);
        host.StepSeconds(1.9f);
        var allocated = SteadyAllocation.Measure(() => host.StepSeconds(1.5f));
        Assert.True(allocated.Least == 0, allocated.ToString());
    }

    private static string OrbitRound(float at)
    {
        string T(float dt) => (at + dt).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        return $"{T(0f)} move 640 360\n{T(0.05f)} keydown LeftAlt\n{T(0.05f)} mousedown middle 640 360\n{T(0.3f)} move 700 300\n" +
               $"{T(0.6f)} move 600 420\n{T(0.8f)} keyup LeftAlt\n{T(1f)} move 640 360\n{T(1.2f)} mouseup middle\n" +
               $"{T(1.3f)} scroll 1\n{T(1.5f)} scroll -1\n";
    }
}
