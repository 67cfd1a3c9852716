using System.Globalization;
using System.Text.Json;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;

namespace Treadfire.Engine.Storage;

/// The player's settings that are not the profile's integers: volumes, the window, drawing quality,
/// the frame cap, key bindings and the screenshot folder. One file, <c>settings.json</c>, beside the
/// profile, saved the profile's way (temp file, flush, swap with a <c>.bak</c>) at the end of a frame
/// in which something changed.
///
/// Loading never throws and never loses more than it must: each field is read on its own, and a
/// missing one takes its default quietly while a bad one (wrong type, out of range, unknown name)
/// takes its default with a log line, keeping everything else. A file that is not JSON at all is
/// moved aside and the <c>.bak</c> is tried. Setters clamp, so the model never holds a value the
/// game cannot use. The settings screen writes here; the desktop host, the renderer and the sound
/// listen to <see cref="Changed"/>. Reached as <c>Runtime.Settings</c>.
public sealed class Settings
{
    public const int MinVolume = 0;
    public const int MaxVolume = 100;
    public const float MinRenderScale = 0.5f;
    public const float MaxRenderScale = 1f;

    /// The frame caps offered; 0 means no cap.
    public static IReadOnlyList<int> FrameCaps { get; } = [30, 60, 120, 0];

    /// Defaults of every binding, in <see cref="BindingAction"/> order.
    public static IReadOnlyList<InputBinding> DefaultBindings { get; } =
    [
        InputBinding.Of(Key.W), InputBinding.Of(Key.S), InputBinding.Of(Key.A), InputBinding.Of(Key.D),
        InputBinding.Mouse(0), InputBinding.Of(Key.Escape), InputBinding.Of(Key.C), InputBinding.Of(Key.F12),
    ];

    public const int DefaultMusicVolume = 70;
    public const int DefaultSoundVolume = 100;
    public const int DefaultFrameCap = 60;

    private readonly Log _log;
    private readonly InputBinding[] _bindings = new InputBinding[DefaultBindings.Count];
    private int _musicVolume = DefaultMusicVolume;
    private int _soundVolume = DefaultSoundVolume;
    private WindowMode _windowMode = WindowMode.Windowed;
    private AntiAliasing _antiAliasing = AntiAliasing.Auto;
    private float? _renderScale;
    private int _frameCap = DefaultFrameCap;
    private bool _pauseWhenUnfocused = true;
    private bool _showFrameRate;
    private string _screenshotFolder = DefaultScreenshotFolder();
    private bool _saveFailureLogged;

    private Settings(string? path, Log log)
    {
        Path = path;
        _log = log;
        for (int i = 0; i < _bindings.Length; i++) _bindings[i] = DefaultBindings[i];
    }

    /// The settings file, or null for settings that live in memory only (tests, headless runs).
    public string? Path { get; }
    public string? BackupPath => Path is null ? null : Path + ".bak";
    public bool IsDirty { get; private set; }

    /// Raised after any value changed (once per change), on the main thread.
    public event Action<Settings>? Changed;

    public static Settings InMemory(Log? log = null) => new(null, log ?? Log.Silent);

    /// Reads <paramref name="path"/>, recovering as the class comment says.
    public static Settings Open(string path, Log log)
    {
        var s = new Settings(System.IO.Path.GetFullPath(path), log);
        s.Load();
        return s;
    }

    /// The settings file that belongs to a profile file: beside it.
    public static string PathBeside(string profilePath) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(profilePath)) ?? ".", "settings.json");

    /// The user's pictures folder, subfolder Treadfire (the home folder's Pictures where the system
    /// names none).
    public static string DefaultScreenshotFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            pictures = string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : System.IO.Path.Combine(home, "Pictures");
        }
        return System.IO.Path.Combine(pictures, "Treadfire");
    }

    // ---- values ----

    /// Music loudness, 0-100 (the profile's music switch still turns it off altogether).
    public int MusicVolume { get => _musicVolume; set => Set(ref _musicVolume, Math.Clamp(value, MinVolume, MaxVolume)); }

    /// Sound effect loudness, 0-100 (the profile's sound switch still turns them off altogether).
    public int SoundVolume { get => _soundVolume; set => Set(ref _soundVolume, Math.Clamp(value, MinVolume, MaxVolume)); }

    public WindowMode WindowMode { get => _windowMode; set => Set(ref _windowMode, Enum.IsDefined(value) ? value : WindowMode.Windowed); }

    public AntiAliasing AntiAliasing { get => _antiAliasing; set => Set(ref _antiAliasing, Enum.IsDefined(value) ? value : AntiAliasing.Auto); }

    /// Share of the window's resolution the 3D view is drawn at (0.5-1), or null for the renderer's
    /// choice (full on a graphics card, less on software GL). The interface is always drawn at full size.
    public float? RenderScale
    {
        get => _renderScale;
        set
        {
            float? v = value is { } f ? (float.IsFinite(f) ? Math.Clamp(f, MinRenderScale, MaxRenderScale) : null) : null;
            if (v == _renderScale) return;
            _renderScale = v;
            MarkChanged();
        }
    }

    /// Frames per second at most during play: one of <see cref="FrameCaps"/>, 0 for no cap.
    public int FrameCap { get => _frameCap; set => Set(ref _frameCap, NearestFrameCap(value)); }

    /// Pauses a running battle and draws slowly while the window is not in front.
    public bool PauseWhenUnfocused { get => _pauseWhenUnfocused; set => Set(ref _pauseWhenUnfocused, value); }

    /// Shows the frame overlay (frame rate, frame time, draw calls, entities, memory).
    public bool ShowFrameRate { get => _showFrameRate; set => Set(ref _showFrameRate, value); }

    /// Where saved screenshots go.
    public string ScreenshotFolder
    {
        get => _screenshotFolder;
        set => Set(ref _screenshotFolder, IsUsableFolder(value) ? value : DefaultScreenshotFolder());
    }

    public InputBinding GetBinding(BindingAction action) => _bindings[(int)action];

    public void SetBinding(BindingAction action, InputBinding binding)
    {
        if (_bindings[(int)action] == binding) return;
        _bindings[(int)action] = binding;
        MarkChanged();
    }

    /// Every binding back to its default.
    public void ResetBindings()
    {
        var changed = false;
        for (int i = 0; i < _bindings.Length; i++)
        {
            if (_bindings[i] == DefaultBindings[i]) continue;
            _bindings[i] = DefaultBindings[i];
            changed = true;
        }
        if (changed) MarkChanged();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        IsDirty = true;
        Changed?.Invoke(this);
    }

    private static int NearestFrameCap(int value)
    {
        if (value <= 0) return 0;
        var best = FrameCaps[0];
        foreach (var c in FrameCaps)
            if (c > 0 && Math.Abs(c - value) < Math.Abs(best - value)) best = c;
        return best;
    }

    private static bool IsUsableFolder(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !System.IO.Path.IsPathFullyQualified(path)) return false;
        foreach (var c in path)
            if (char.IsControl(c)) return false;
        return path.IndexOfAny(System.IO.Path.GetInvalidPathChars()) < 0;
    }

    // ---- file ----

    /// Writes the file now (the end of every frame does it too when something changed).
    public void Save()
    {
        if (Path is null)
        {
            IsDirty = false;
            return;
        }
        try
        {
            AtomicFile.Write(Path, Serialize());
            IsDirty = false;
            _saveFailureLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailureLogged) _log.Warn($"settings '{Path}' could not be saved: {ex.Message}");
            _saveFailureLogged = true;
        }
    }

    public void FlushIfDirty()
    {
        if (IsDirty) Save();
    }

    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("musicVolume", _musicVolume);
            w.WriteNumber("soundVolume", _soundVolume);
            w.WriteString("windowMode", Lower(_windowMode.ToString()));
            w.WriteString("antiAliasing", Lower(_antiAliasing.ToString()));
            if (_renderScale is { } scale) w.WriteNumber("renderScale", MathF.Round(scale, 3));
            else w.WriteString("renderScale", "auto");
            if (_frameCap == 0) w.WriteString("frameCap", "off");
            else w.WriteNumber("frameCap", _frameCap);
            w.WriteBoolean("pauseWhenUnfocused", _pauseWhenUnfocused);
            w.WriteBoolean("showFrameRate", _showFrameRate);
            w.WriteStartObject("keyBindings");
            for (int i = 0; i < _bindings.Length; i++) w.WriteString(Lower(((BindingAction)i).ToString()), _bindings[i].Name);
            w.WriteEndObject();
            w.WriteString("screenshotFolder", _screenshotFolder);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static string Lower(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    private void Load()
    {
        var path = Path!;
        if (!File.Exists(path)) return;
        if (TryRead(path, out var problem)) return;
        var aside = MoveAside(path);
        _log.Warn(aside is null
            ? $"settings '{path}' are damaged ({problem}) and could not be moved aside."
            : $"settings '{path}' are damaged ({problem}); kept as '{aside}'.");
        if (TryRead(BackupPath!, out var bakProblem)) _log.Warn($"settings restored from '{BackupPath}'.");
        else _log.Warn(File.Exists(BackupPath) ? $"backup '{BackupPath}' is unusable too ({bakProblem}); using the default settings." : "using the default settings.");
        IsDirty = true;
    }

    /// Reads one file into this object field by field. False when the file as a whole is unusable.
    private bool TryRead(string path, out string problem)
    {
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
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {root.ValueKind}";
                return false;
            }
            var reader = new FieldReader(path, root, _log);
            _musicVolume = reader.Int("musicVolume", MinVolume, MaxVolume, DefaultMusicVolume);
            _soundVolume = reader.Int("soundVolume", MinVolume, MaxVolume, DefaultSoundVolume);
            _windowMode = reader.Enum("windowMode", WindowMode.Windowed);
            _antiAliasing = reader.Enum("antiAliasing", AntiAliasing.Auto);
            _renderScale = reader.RenderScale("renderScale");
            _frameCap = reader.FrameCap("frameCap");
            _pauseWhenUnfocused = reader.Bool("pauseWhenUnfocused", true);
            _showFrameRate = reader.Bool("showFrameRate", false);
            reader.Bindings("keyBindings", _bindings);
            _screenshotFolder = reader.Folder("screenshotFolder");
            // Anything repaired is written back in its good form.
            if (reader.Repaired) IsDirty = true;
            return true;
        }
        catch (JsonException ex)
        {
            problem = "not valid JSON: " + ex.Message;
            return false;
        }
    }

    private string? MoveAside(string path)
    {
        var target = AtomicFile.MoveAside(path, ".corrupt-", out var failure);
        if (target is null) _log.Warn($"cannot move '{path}' aside: {failure}");
        return target;
    }

    /// Reads single fields of the settings object, each falling back to its default with one log line.
    private sealed class FieldReader(string path, JsonElement root, Log log)
    {
        public bool Repaired { get; private set; }

        private bool TryGet(string name, out JsonElement value)
        {
            if (root.TryGetProperty(name, out value)) return true;
            return false;
        }

        private T Bad<T>(string name, JsonElement value, string expected, T fallback)
        {
            Repaired = true;
            log.Warn($"settings '{path}': \"{name}\" = {Shorten(value.GetRawText())} is not {expected}; using {Show(fallback)}.");
            return fallback;
        }

        private static string Show<T>(T value) => value switch
        {
            null => "the renderer's choice",
            bool b => b ? "true" : "false",
            string s => $"'{s}'",
            _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
        };

        public int Int(string name, int min, int max, int fallback)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i >= min && i <= max) return i;
            return Bad(name, v, $"a whole number from {min} to {max}", fallback);
        }

        public bool Bool(string name, bool fallback)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            return Bad(name, v, "true or false", fallback);
        }

        public T Enum<T>(string name, T fallback) where T : struct, System.Enum
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && s.Length > 0 && char.IsAsciiLetter(s[0])
                && System.Enum.TryParse<T>(s, ignoreCase: true, out var e) && System.Enum.IsDefined(e)) return e;
            return Bad(name, v, "one of " + string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant(), fallback);
        }

        public float? RenderScale(string name)
        {
            if (!TryGet(name, out var v)) return null;
            if (v.ValueKind == JsonValueKind.String && string.Equals(v.GetString(), "auto", StringComparison.OrdinalIgnoreCase)) return null;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && f >= MinRenderScale && f <= MaxRenderScale) return f;
            return Bad<float?>(name, v, $"\"auto\" or a number from {MinRenderScale:0.0} to {MaxRenderScale:0.0}", null);
        }

        public int FrameCap(string name)
        {
            if (!TryGet(name, out var v)) return DefaultFrameCap;
            if (v.ValueKind == JsonValueKind.String && string.Equals(v.GetString(), "off", StringComparison.OrdinalIgnoreCase)) return 0;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i > 0 && FrameCaps.Contains(i)) return i;
            return Bad(name, v, "30, 60, 120 or \"off\"", DefaultFrameCap);
        }

        public string Folder(string name)
        {
            if (!TryGet(name, out var v)) return DefaultScreenshotFolder();
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && IsUsableFolder(s)) return s;
            return Bad(name, v, "a full folder path", DefaultScreenshotFolder());
        }

        public void Bindings(string name, InputBinding[] bindings)
        {
            if (!TryGet(name, out var v)) return;
            if (v.ValueKind != JsonValueKind.Object)
            {
                Bad(name, v, "an object of action names and keys", 0);
                return;
            }
            for (int i = 0; i < bindings.Length; i++)
            {
                var action = Lower(((BindingAction)i).ToString());
                if (!v.TryGetProperty(action, out var b)) continue;
                if (b.ValueKind == JsonValueKind.String && InputBinding.TryParse(b.GetString(), out var parsed)) bindings[i] = parsed;
                else Bad($"{name}.{action}", b, "a key name or MouseLeft, MouseRight, MouseMiddle", DefaultBindings[i].Name);
            }
        }

        private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
