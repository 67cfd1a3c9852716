using Treadfire.Game.Content;

namespace Treadfire.Game.Tests.Autopilot;

/// A seeded battle is played the same to the last bit whatever the process did before it: other
/// battles on the same thread, or battles running side by side on other threads. Anything a battle
/// leaks into shared state (kept templates, caches, a shared random source, a counter) shows here as
/// a different fingerprint.
public sealed class AutopilotReplayTests
{
    private const float Seconds = 30f;

    [Fact]
    public void A_seeded_arena_battle_replays_exactly_after_other_battles_and_beside_them()
    {
        var arena = GameScenes.FirstArenaIndex;
        var first = AutopilotRun.Play(arena, Seconds, 1).Fingerprint;

        AutopilotRun.Play(arena + 1, 10f, 2);
        AutopilotRun.Play(3, 10f, 3);
        Assert.Equal(first, AutopilotRun.Play(arena, Seconds, 1).Fingerprint);

        var beside = new string[4];
        var threads = Enumerable.Range(0, beside.Length).Select(i => new Thread(() =>
            beside[i] = i % 2 == 0 ? AutopilotRun.Play(arena, Seconds, 1).Fingerprint
                : AutopilotRun.Play(arena + 2, Seconds, i).Fingerprint)).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(first, beside[0]);
        Assert.Equal(first, beside[2]);
    }
}
