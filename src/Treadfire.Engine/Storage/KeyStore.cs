using System.Globalization;
using System.Text;
using System.Text.Json;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Storage;

/// The persistent store of 32-bit integers under text keys (the player's profile).
///
/// Reads come from memory; writes mark the store dirty and the frame loop saves it at the end of the
/// frame (<see cref="FlushIfDirty"/>), so a crash loses at most the frame in progress. The file is one
/// JSON object of integers. Saving writes a temp file, flushes it to the disk and swaps it in with
/// <see cref="File.Replace(string, string, string?)"/>, keeping the previous file as <c>.bak</c>: the
/// profile is never absent or half-written.
///
/// Loading never throws and never deletes the player's data: a missing file is a fresh profile; a file
/// that cannot be read or parsed is renamed aside (<c>profile.json.corrupt-YYYYMMDDTHHMMSS</c>) and the
/// <c>.bak</c> is tried, then the defaults; single entries that are not 32-bit integers are dropped with
/// a warning and the rest is kept.
public sealed class KeyStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _saveFailureLogged;

    private KeyStore(string? path, Log log)
    {
        Path = path;
        _log = log;
    }

    /// Profile file, or null for a store that lives in memory only.
    public string? Path { get; }
    public bool IsDirty { get; private set; }
    public IReadOnlyDictionary<string, int> Values => _values;

    /// Where the previous good file is kept after every save.
    public string? BackupPath => Path is null ? null : Path + ".bak";

    public static KeyStore InMemory(Log? log = null) => new(null, log ?? Log.Silent);

    /// Opens the profile at <paramref name="path"/>, recovering from damage as the class comment says.
    public static KeyStore Open(string path, Log log)
    {
        var store = new KeyStore(System.IO.Path.GetFullPath(path), log);
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// Writes the whole store to the disk now (the end of every frame does it too when something changed).
    public void Save()
    {
        if (Path is null)
        {
            IsDirty = false;
            return;
        }
        try
        {
            WriteAtomically(Path, Serialize());
            IsDirty = false;
            _saveFailureLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and stay dirty: the next frame tries again. One line, not one
            // per frame, while the disk stays unwritable.
            if (!_saveFailureLogged) _log.Warn($"profile '{Path}' could not be saved: {ex.Message}");
            _saveFailureLogged = true;
        }
    }

    internal void FlushIfDirty()
    {
        if (IsDirty) Save();
    }

    // ---- file format ----

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys) w.WriteNumber(k, _values[k]);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(path)) File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
        else File.Move(temp, path);
    }

    private void Load()
    {
        var path = Path!;
        // No file yet: a fresh profile. (After the first save the swap keeps a file in place at every
        // moment, so a missing file means there never was one, or the player removed it on purpose.)
        if (!File.Exists(path)) return;

        if (TryLoadFile(path, out var values, out var problem))
        {
            Adopt(values);
            return;
        }

        var aside = MoveAside(path);
        _log.Warn(aside is null
            ? $"profile '{path}' is damaged ({problem}) and could not be moved aside."
            : $"profile '{path}' is damaged ({problem}); kept as '{aside}'.");

        if (TryLoadFile(BackupPath!, out var backup, out var bakProblem))
        {
            _log.Warn($"profile restored from '{BackupPath}'.");
            Adopt(backup);
        }
        else
        {
            if (File.Exists(BackupPath)) _log.Warn($"backup '{BackupPath}' is unusable too ({bakProblem}); starting a fresh profile.");
            else _log.Warn("no backup profile; starting a fresh profile.");
        }
        // Write a good file in place of the damaged one at the end of the first frame.
        IsDirty = true;
    }

    private void Adopt(Dictionary<string, int> values)
    {
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    /// Reads one profile file. False (with the reason) when it is absent, unreadable or not a JSON
    /// object; single bad entries are dropped with a warning and do not fail the file.
    private bool TryLoadFile(string path, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        if (!File.Exists(path))
        {
            problem = "missing";
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + ex.Message;
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                {
                    values[p.Name] = v;
                    continue;
                }
                _log.Warn($"profile '{path}': entry \"{p.Name}\" = {Shorten(p.Value.GetRawText())} is not a 32-bit integer; dropped.");
            }
            return true;
        }
        catch (JsonException ex)
        {
            problem = "not valid JSON: " + ex.Message;
            return false;
        }
        catch (DecoderFallbackException ex)
        {
            problem = "not text: " + ex.Message;
            return false;
        }
    }

    private string? MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"cannot move '{path}' aside: {ex.Message}");
            return null;
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";
}
