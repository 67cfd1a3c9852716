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
/// Loading never deletes the player's data: a missing file is a fresh profile; a file whose contents are
/// damaged (not JSON, not UTF-8 text, a key that is no valid text) is renamed aside
/// (<c>profile.json.corrupt-YYYYMMDDTHHMMSS</c>) and the <c>.bak</c> is tried (itself kept aside when it
/// is damaged too, so a later save cannot overwrite it), then the defaults; single entries that are not
/// 32-bit integers are left out with a warning and kept in <c>profile.json.rejected-YYYYMMDDTHHMMSS</c>
/// beside it. A file that exists but cannot be read at all (no permission, an I/O error) is not damaged:
/// <see cref="Open"/> throws <see cref="ProfileUnreadableException"/> and leaves it alone. A UTF-8 byte
/// order mark is accepted.
///
/// A save that fails keeps every value in memory and the store dirty; <see cref="SaveProblem"/> says why
/// (each new reason is logged once, and <see cref="SaveProblemChanged"/> tells the game so it can show
/// it). The next change, or an explicit <see cref="Save"/>, tries again.
public sealed class KeyStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly HashSet<string> _loggedSaveProblems = new(StringComparer.Ordinal);
    private bool _changedSinceFailure;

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

    /// Why the last save failed, or null when it succeeded (or none was needed yet).
    public string? SaveProblem { get; private set; }

    /// Raised when <see cref="SaveProblem"/> changes: a new reason, or null once a save works again.
    public event Action<string?>? SaveProblemChanged;

    /// There are values that have not reached the disk (a profile in memory has none).
    public bool HasUnsavedChanges => Path is not null && IsDirty;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
        _changedSinceFailure = true;
    }

    /// Adds <paramref name="amount"/> to the stored value (or to <paramref name="defaultValue"/> when the
    /// key was never written), stopping at the 32-bit limits instead of wrapping round to the other sign.
    public void AddInt(string key, int amount, int defaultValue = 0)
    {
        var sum = (long)GetInt(key, defaultValue) + amount;
        SetInt(key, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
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
        _changedSinceFailure = false;
        try
        {
            WriteAtomically(Path, Serialize());
            IsDirty = false;
            SetSaveProblem(null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Keep the values in memory and stay dirty. One log line per reason, not one per attempt,
            // while the disk stays unwritable.
            var reason = ex is UnauthorizedAccessException
                ? $"no permission to write in '{System.IO.Path.GetDirectoryName(Path)}'"
                : Log.Clean(ex.Message.Trim().TrimEnd('.'), 200);
            TryDelete(Path + ".tmp");
            if (_loggedSaveProblems.Add(reason)) _log.Warn($"profile '{Path}' could not be saved: {reason}");
            SetSaveProblem(reason);
        }
    }

    /// The end of every frame: saves what changed. After a failed save it waits for the next change
    /// (or an explicit <see cref="Save"/>) rather than hammering a full disk every frame.
    internal void FlushIfDirty()
    {
        if (IsDirty && (SaveProblem is null || _changedSinceFailure)) Save();
    }

    private void SetSaveProblem(string? reason)
    {
        if (SaveProblem == reason) return;
        SaveProblem = reason;
        SaveProblemChanged?.Invoke(reason);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temp file left behind is harmless: the next save truncates it.
        }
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
        if (!File.Exists(path) && !Directory.Exists(path)) return;

        var result = TryLoadFile(path, out var values, out var problem);
        if (result == LoadResult.Unreadable)
            throw new ProfileUnreadableException(path, problem);
        if (result == LoadResult.Loaded)
        {
            Adopt(values);
            return;
        }

        var aside = MoveAside(path, ".corrupt-");
        _log.Warn(aside is null
            ? $"profile '{path}' is damaged ({problem}) and could not be moved aside."
            : $"profile '{path}' is damaged ({problem}); kept as '{aside}'.");

        var bak = BackupPath!;
        Dictionary<string, int>? backup = null;
        var bakProblem = "";
        var bakResult = File.Exists(bak) ? TryLoadFile(bak, out backup, out bakProblem) : LoadResult.Damaged;
        if (bakResult == LoadResult.Loaded)
        {
            _log.Warn($"profile restored from '{bak}'.");
            Adopt(backup!);
        }
        else if (!File.Exists(bak))
        {
            _log.Warn("no backup profile; starting a fresh profile.");
        }
        else
        {
            // Keep a damaged backup aside too: the second save from now would overwrite it.
            var bakAside = bakResult == LoadResult.Damaged ? MoveAside(bak, ".corrupt-") : null;
            _log.Warn($"backup '{bak}' is unusable too ({bakProblem}){(bakAside is null ? "" : $"; kept as '{bakAside}'")}; starting a fresh profile.");
        }
        // Write a good file in place of the damaged one at the end of the first frame.
        IsDirty = true;
    }

    private void Adopt(Dictionary<string, int> values)
    {
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    private enum LoadResult { Loaded, Damaged, Unreadable }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// Reads one profile file: Loaded (single bad entries left out with a warning and kept in a
    /// rejected file), Damaged (the contents are no profile) or Unreadable (the file could not be read).
    private LoadResult TryLoadFile(string path, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = "no permission to read it: " + ex.Message;
            return LoadResult.Unreadable;
        }
        catch (IOException ex)
        {
            problem = "it cannot be read: " + ex.Message;
            return LoadResult.Unreadable;
        }
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        try
        {
            // The reader alone lets invalid UTF-8 through in places; a profile is text or it is damaged.
            StrictUtf8.GetCharCount(json.Span);
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                return LoadResult.Damaged;
            }
            List<(string Name, string Raw)>? rejected = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var name = p.Name;   // throws on a lone surrogate escape: a damaged file
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                {
                    values[name] = v;
                    continue;
                }
                (rejected ??= new()).Add((name, p.Value.GetRawText()));
            }
            if (rejected is not null) KeepRejected(path, rejected);
            return LoadResult.Loaded;
        }
        catch (JsonException ex)
        {
            problem = "not valid JSON: " + ex.Message;
        }
        catch (DecoderFallbackException ex)
        {
            problem = "not UTF-8 text: " + ex.Message;
        }
        catch (InvalidOperationException ex)
        {
            problem = "a key is not valid text: " + ex.Message;
        }
        catch (ArgumentException ex)
        {
            problem = "not valid JSON: " + ex.Message;
        }
        values.Clear();
        return LoadResult.Damaged;
    }

    /// Entries that are not 32-bit integers leave the store (the next save drops them from the file),
    /// so they are written to a file of their own first: nothing the player had is lost.
    private void KeepRejected(string path, List<(string Name, string Raw)> rejected)
    {
        string? kept = null;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (name, raw) in rejected)
                {
                    w.WritePropertyName(name);
                    w.WriteRawValue(raw, skipInputValidation: true);
                }
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            kept = AtomicFile.UniqueName(path, ".rejected-");
            using var fs = new FileStream(kept, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            fs.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            fs.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"cannot keep the rejected entries of '{path}' in '{kept}': {ex.Message}");
            kept = null;
        }
        foreach (var (name, raw) in rejected)
            _log.Warn($"profile '{path}': entry \"{Log.Clean(name)}\" = {Log.Clean(raw)} is not a 32-bit integer; left out{(kept is null ? "" : $" and kept in '{kept}'")}.");
    }

    private string? MoveAside(string path, string tag)
    {
        var target = AtomicFile.MoveAside(path, tag, out var failure);
        if (target is null) _log.Warn($"cannot move '{path}' aside: {failure}");
        return target;
    }
}
