/*
 * Checks the JSON that DumpWriter makes of a running game. Each test builds a small scene from
 * behaviours that implement IDumpSource, writes the dump into memory through the Dump helper and
 * reads it back as parsed JSON. One test covers the counts, clocks, store and game values; the
 * other covers a source that throws.
 */
using System.Text;
using System.Text.Json;
using Treadfire.Desktop;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;

namespace Treadfire.Game.Tests;

public sealed class DumpWriterTests
{
    private sealed class Scoreboard : Behaviour, IDumpSource
    {
        public int EnemiesLeft = 3;

        /// <summary>
        /// The writer is already inside the open "game" object, so a source writes named properties
        /// straight into it and must close whatever it opens.
        /// </summary>
        public void WriteDump(Utf8JsonWriter writer) => writer.WriteNumber("enemiesLeft", EnemiesLeft);
    }

    private sealed class PlayerHealth : Behaviour, IDumpSource
    {
        public void WriteDump(Utf8JsonWriter writer)
        {
            writer.WriteStartObject("player");
            writer.WriteNumber("health", 80);
            writer.WriteEndObject();
        }
    }

    private sealed class BrokenReporter : Behaviour, IDumpSource
    {
        public void WriteDump(Utf8JsonWriter writer) => throw new InvalidOperationException("no state yet");
    }

    private static JsonElement Dump(Runtime runtime)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, which flushes its last bytes; without
        // that the JSON could be cut short.
        using (var w = new Utf8JsonWriter(buffer)) DumpWriter.Write(runtime, w);
        // Clone detaches the element from its document, so it can be returned on its own.
        return JsonDocument.Parse(Encoding.UTF8.GetString(buffer.ToArray())).RootElement.Clone();
    }

    [Fact]
    public void Entities_are_counted_per_tag_over_active_ones_and_sources_fill_the_game_object()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = Log.Silent, Seed = 3, Offline = true });
        runtime.Scenes.AddToBuild("fixture", scene =>
        {
            // This entity gets no tag and is the one counted under "Untagged".
            scene.CreateEntity("Match").AddComponent<Scoreboard>();
            var player = scene.CreateEntity("Player");
            player.Tag = "Player";
            player.AddComponent<PlayerHealth>();
            for (int i = 0; i < 3; i++) scene.CreateEntity("Enemy" + i).Tag = "Enemy";
            var parked = scene.CreateEntity("Parked");
            parked.Tag = "Enemy";
            // The parked enemy is switched off itself, while its child is off only through its
            // parent. Counting either would raise the Enemy total above 3.
            parked.SetActive(false);
            var hiddenChild = scene.CreateEntity("Child", parked.Transform);
            hiddenChild.Tag = "Enemy";
            hiddenChild.AddComponent<Scoreboard>().EnemiesLeft = 99; // inactive: must not report
        });
        runtime.Scenes.LoadImmediately(0);
        var host = new HeadlessHost(runtime);
        // The scale is set before stepping, so ten frames give about 0.167 s unscaled and half
        // that, 0.083 s, of game time.
        runtime.Time.TimeScale = 0.5f;
        host.Step(10);
        // "b" is stored before "a" so that the order checked below can only come from sorting.
        runtime.Store.SetInt("b", 2);
        runtime.Store.SetInt("a", 1);

        var dump = Dump(runtime);

        Assert.Equal("fixture", dump.GetProperty("scene").GetProperty("name").GetString());
        Assert.Equal(10, dump.GetProperty("frame").GetInt32());
        Assert.Equal(0.5, dump.GetProperty("timeScale").GetDouble());
        Assert.Equal(10 / 60.0 * 0.5, dump.GetProperty("time").GetDouble(), 4);
        Assert.Equal(10 / 60.0, dump.GetProperty("unscaledTime").GetDouble(), 4);
        var tags = dump.GetProperty("entities").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())).ToArray();
        // The tags are compared in order as well, so they must come out sorted by name.
        Assert.Equal([("Enemy", 3), ("Player", 1), ("Untagged", 1)], tags);
        Assert.Equal(["a", "b"], dump.GetProperty("store").EnumerateObject().Select(p => p.Name));
        var game = dump.GetProperty("game");
        Assert.Equal(3, game.GetProperty("enemiesLeft").GetInt32());
        Assert.Equal(80, game.GetProperty("player").GetProperty("health").GetInt32());
    }

    [Fact]
    public void A_failing_source_is_logged_and_the_rest_of_the_dump_is_written()
    {
        var log = new CapturingLog();
        var runtime = new Runtime(new RuntimeOptions { Log = log, Offline = true });
        runtime.Scenes.AddToBuild("fixture", scene =>
        {
            scene.CreateEntity("Broken").AddComponent<BrokenReporter>();
            scene.CreateEntity("Match").AddComponent<Scoreboard>();
        });
        runtime.Scenes.LoadImmediately(0);

        var dump = Dump(runtime);

        Assert.Equal(3, dump.GetProperty("game").GetProperty("enemiesLeft").GetInt32());
        // The log line has to name the failing type and carry the exception's message, as the dump
        // itself does not show that a source is missing.
        Assert.Contains(log.Lines, l => l.Contains("BrokenReporter failed: no state yet"));
    }

    private sealed class CapturingLog : Log
    {
        public List<string> Lines { get; } = new();
        protected override void Write(string level, string message) => Lines.Add(message);
    }
}
