using System.Diagnostics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Game.Content;
using Treadfire.Game.Tests.Match;
using Xunit.Abstractions;

namespace Treadfire.Game.Tests.Robustness;

/// Random player input thrown at every scene of the game as shipped: held drive keys, taps and drags
/// anywhere (HUD buttons included, so scenes change under it), extra fingers, the wheel, Space, Enter
/// and Escape. Nothing may throw, and the physics guard must never have had to put a body back (it is
/// the last line of defence, not the fix): the contacts that once turned a tank's velocity into NaN
/// must stay sound on their own.
///
/// Each scene gets a short script here so the suite stays quick; TREADFIRE_RANDOM_EVENTS and
/// TREADFIRE_RANDOM_SEEDS make every scene play longer scripts from more seeds for a measurement.
public sealed class RandomInputTests(ITestOutputHelper output)
{
    private const int Events = 150;

    public static TheoryData<string> Scenes()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = Log.Silent });
        GameScenes.Register(runtime.Scenes);
        var data = new TheoryData<string>();
        for (int i = 0; i < runtime.Scenes.SceneCountInBuildSettings; i++) data.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var name in runtime.Scenes.ExtraSceneNames) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_input_never_breaks_a_scene(string scene)
    {
        var events = EnvInt("TREADFIRE_RANDOM_EVENTS", Events);
        var seeds = EnvInt("TREADFIRE_RANDOM_SEEDS", 1);
        var baseSeed = StableSeed(scene);
        long frames = 0;
        var clock = Stopwatch.StartNew();
        for (int s = 0; s < seeds; s++)
        {
            // Battles follow the stored mode: seeds take Arcade and Survival in turn.
            var seed = baseSeed + s;
            frames += Play(scene, seed, seed % 2, events);
        }
        output.WriteLine($"scene {scene}: {seeds} seed(s) from {baseSeed}, {events} events each, {frames} frames in {clock.Elapsed.TotalSeconds:F1} s, 0 exceptions, 0 bodies put back");
    }

    /// Plays the whole script: when a random tap quits the game (the title's QUIT button), the game
    /// starts again in the same scene with the rest of the script, so every event is played.
    private static long Play(string scene, int seed, int mode, int events)
    {
        var remaining = RandomInputScript.Generate(seed, events);
        long frames = 0;
        for (int run = 0; remaining.Length > 0; run++)
        {
            var log = new RecordingLog();
            var script = InputScript.Parse(remaining, $"random-{seed}");
            var host = new HeadlessHost(new RuntimeOptions { Seed = seed + run, Log = log }, new ScriptedInput(script));
            host.Runtime.Store.SetInt("mode", mode);
            GameScenes.Register(host.Runtime.Scenes);
            if (int.TryParse(scene, out var index)) host.Runtime.Scenes.LoadImmediately(index);
            else host.Runtime.Scenes.LoadImmediately(scene);
            var length = (int)(script.Duration * 60f) + 60;
            for (int f = 0; f < length && !host.Runtime.QuitRequested; f++)
            {
                try
                {
                    host.Step();
                }
                catch (Exception ex)
                {
                    throw new Xunit.Sdk.XunitException($"scene {scene}, mode {mode}, seed {seed}, run {run}: frame {f} threw {ex}");
                }
            }
            var putBack = log.Lines.FindAll(l => l.Contains("impossible state", StringComparison.Ordinal));
            Assert.True(putBack.Count == 0, $"scene {scene}, mode {mode}, seed {seed}: {string.Join("; ", putBack)}");
            frames += host.Runtime.Time.FrameCount;
            remaining = host.Runtime.QuitRequested ? After(remaining, host.Runtime.Time.UnscaledTime) : "";
        }
        return frames;
    }

    /// The lines of <paramref name="script"/> after <paramref name="time"/>, moved to start at 0.
    private static string After(string script, float time)
    {
        var rest = new System.Text.StringBuilder();
        foreach (var line in script.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var space = line.IndexOf(' ');
            var t = double.Parse(line[..space], System.Globalization.CultureInfo.InvariantCulture);
            if (t <= time + 0.05) continue;
            rest.Append((t - time).ToString("F3", System.Globalization.CultureInfo.InvariantCulture)).Append(line[space..]).Append('\n');
        }
        return rest.ToString();
    }

    private static int StableSeed(string scene)
    {
        var h = 17;
        foreach (var c in scene) h = h * 31 + c;
        return (h & 0x7fff) + 1;
    }

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;
}
