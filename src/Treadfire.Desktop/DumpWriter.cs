using System.Text.Json;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;

namespace Treadfire.Desktop;

/// Writes the <c>--dump</c> snapshot at exit: the active scene, the clocks, entity counts by tag, every
/// key of the store, and a "game" object that the scene's <see cref="IDumpSource"/> components fill.
/// Automation reads it to check what a run did, so its shape only ever grows.
public static class DumpWriter
{
    public static void WriteFile(Runtime runtime, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        Write(runtime, writer);
        writer.Flush();
        stream.WriteByte((byte)'\n');
    }

    public static void Write(Runtime runtime, Utf8JsonWriter w)
    {
        var scene = runtime.ActiveScene;
        var time = runtime.Time;
        w.WriteStartObject();

        w.WriteStartObject("scene");
        w.WriteNumber("index", scene.BuildIndex);
        w.WriteString("name", scene.Name);
        w.WriteEndObject();

        w.WriteNumber("frame", time.FrameCount);
        w.WriteNumber("time", time.Time);
        w.WriteNumber("unscaledTime", time.UnscaledTime);
        w.WriteNumber("timeScale", time.TimeScale);
        w.WriteNumber("seed", runtime.Random.Seed);
        w.WriteBoolean("networkReachable", runtime.Network.IsReachable);

        // Active entities only, counted per tag, tags in ordinal order so dumps diff cleanly.
        var tags = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in scene.Entities)
        {
            if (!e.IsAlive || !e.ActiveInHierarchy) continue;
            tags[e.Tag] = tags.TryGetValue(e.Tag, out var n) ? n + 1 : 1;
        }
        w.WriteStartObject("entities");
        foreach (var kv in tags) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();

        w.WriteStartObject("store");
        var keys = new List<string>(runtime.Store.Values.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys) w.WriteNumber(k, runtime.Store.Values[k]);
        w.WriteEndObject();

        w.WriteStartObject("game");
        var sources = new List<IDumpSource>();
        scene.FindObjectsOfType(sources);
        foreach (var source in sources)
        {
            // A broken reporter must not cost the rest of the dump; the writer stays valid as long as
            // the source closed what it opened, which is all we can check from here.
            var depth = w.CurrentDepth;
            try
            {
                source.WriteDump(w);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                runtime.Log.Warn($"dump: {source.GetType().Name} failed: {ex.Message}");
            }
            if (w.CurrentDepth != depth)
                throw new InvalidOperationException($"dump: {source.GetType().Name} left a JSON object or array open.");
        }
        w.WriteEndObject();

        w.WriteEndObject();
    }
}
