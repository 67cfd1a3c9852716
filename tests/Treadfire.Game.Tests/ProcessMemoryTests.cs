using Treadfire.Desktop;
using Treadfire.Engine.Core;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests;

/// The full collections these tests start would show up as phantom allocations in the frame
/// allocation tests running beside them, so they run alone.
[Collection(AllocationCollection.Name)]
public class ProcessMemoryTests
{
    [Fact]
    public void Garbage_left_by_a_burst_of_large_buffers_is_returned_to_the_system()
    {
        ProcessMemory.GiveBack();
        var baseline = GC.GetGCMemoryInfo().TotalCommittedBytes;
        // What making the sound bank leaves behind: many large scratch buffers, all dead at once.
        var scratch = new List<float[]>();
        for (int i = 0; i < 24; i++) scratch.Add(new float[1 << 20]);
        foreach (var buffer in scratch) buffer.AsSpan().Fill(0.5f);
        var held = GC.GetTotalMemory(false);
        scratch.Clear();
        Assert.True(held > 24L * 4 * (1 << 20), "the scratch buffers were not on the heap");

        ProcessMemory.GiveBack();

        var after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Assert.True(after < baseline + 16L * 1024 * 1024,
            $"the heap still holds {(after - baseline) / (1024 * 1024)} MB more than before the burst");
    }

    [Fact]
    public void A_replaced_scene_is_given_back_but_the_first_scene_never_waits_for_a_collection()
    {
        var log = new RecordingLog();
        var runtime = new Runtime(new RuntimeOptions { Log = log, Offline = true });
        runtime.Scenes.AddToBuild("menu", scene => scene.CreateEntity("Title"));
        runtime.Scenes.AddToBuild("battle", scene => scene.CreateEntity("Field"));
        ProcessMemory.WatchScenes(runtime);

        runtime.Scenes.LoadImmediately(0);
        Assert.DoesNotContain(log.Lines, l => l.Contains("gave back", StringComparison.Ordinal));

        runtime.Scenes.LoadImmediately(1);
        runtime.Scenes.LoadImmediately(0);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("gave back unused memory (a scene was replaced)", StringComparison.Ordinal)));
    }
}
