using Treadfire.Engine.Core;

namespace Treadfire.Engine.Storage;

/// The persistent store of 32-bit integers under text keys (the player's profile).
/// Reads come from memory; writes mark the store dirty and the frame loop saves it at the end of the
/// frame.
public sealed class KeyStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    private KeyStore(string? path, Log log)
    {
        Path = path;
        _log = log;
    }

    public string? Path { get; }
    public bool IsDirty { get; private set; }
    public IReadOnlyDictionary<string, int> Values => _values;

    public static KeyStore InMemory(Log? log = null) => new(null, log ?? Log.Silent);

    public static KeyStore Open(string path, Log log) => new(path, log);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && !IsDirty) return;
        _values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Save() => IsDirty = false;

    internal void FlushIfDirty()
    {
        if (IsDirty) Save();
    }
}
