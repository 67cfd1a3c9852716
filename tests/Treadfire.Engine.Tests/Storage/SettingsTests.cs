/*
 * Exercises saving, loading and checking of the settings file, with each test working on its own
 * settings.json in a temporary folder. Most tests write JSON, open it and compare the result,
 * while the recording log shows whether a bad value was reported. CustomFile and Fields use the
 * same keys, so a loaded object can be compared field by field. The tests of setters and of
 * resetting the bindings use in-memory settings instead.
 */
using System.Text.Json.Nodes;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Storage;

namespace Treadfire.Engine.Tests.Storage;

public sealed class SettingsTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Shared by every host and every load within a test, so its lines add up. A test that counts
    /// the lines of one particular load clears it first.
    /// </summary>
    private readonly RecordingLog _log = new();

    private string SettingsPath => _dir.File("settings.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call builds a new host on the same path and log, which stands in for a restart: the
    /// second host can learn the first one's values from the file.
    /// </summary>
    private HeadlessHost NewProcess() =>
        new(new RuntimeOptions { SettingsPath = SettingsPath, Log = _log, Seed = 1 });

    /// A file where every field holds a good value other than its default.
    private static JsonObject CustomFile() => new()
    {
        ["musicVolume"] = 15,
        ["soundVolume"] = 40,
        ["windowMode"] = "borderless",
        ["antiAliasing"] = "msaa4x",
        ["renderScale"] = 0.6,
        ["frameCap"] = 120,
        ["pauseWhenUnfocused"] = false,
        ["showFrameRate"] = true,
        ["keyBindings"] = new JsonObject { ["driveUp"] = "Up", ["fire"] = "Space", ["screenshot"] = "MouseRight" },
        ["screenshotFolder"] = Path.Combine(Path.GetTempPath(), "shots"),
    };

    /// Every field of <paramref name="s"/> as it would be with <see cref="CustomFile"/> loaded.
    private static Dictionary<string, object?> Fields(Settings s) => new()
    {
        ["musicVolume"] = s.MusicVolume,
        ["soundVolume"] = s.SoundVolume,
        ["windowMode"] = s.WindowMode,
        ["antiAliasing"] = s.AntiAliasing,
        ["renderScale"] = s.RenderScale,
        ["frameCap"] = s.FrameCap,
        ["pauseWhenUnfocused"] = s.PauseWhenUnfocused,
        ["showFrameRate"] = s.ShowFrameRate,
        ["keyBindings"] = $"{s.GetBinding(BindingAction.DriveUp)} {s.GetBinding(BindingAction.Fire)} {s.GetBinding(BindingAction.Screenshot)}",
        ["screenshotFolder"] = s.ScreenshotFolder,
    };

    private void WriteFile(JsonNode node) => File.WriteAllText(SettingsPath, node.ToJsonString());

    [Fact]
    public void Settings_changed_in_one_process_are_read_by_the_next()
    {
        var first = NewProcess();
        var s = first.Runtime.Settings;
        s.MusicVolume = 25;
        s.WindowMode = WindowMode.Fullscreen;
        s.RenderScale = 0.75f;
        s.FrameCap = 0;
        s.SetBinding(BindingAction.Fire, InputBinding.Of(Key.Space));
        first.Step(); // the end of the frame saves

        var again = NewProcess().Runtime.Settings;
        Assert.Equal(25, again.MusicVolume);
        Assert.Equal(WindowMode.Fullscreen, again.WindowMode);
        Assert.Equal(0.75f, again.RenderScale);
        Assert.Equal(0, again.FrameCap);
        Assert.Equal(InputBinding.Of(Key.Space), again.GetBinding(BindingAction.Fire));
        // DriveUp was not touched, so it must still come back as its default beside the rebound
        // Fire.
        Assert.Equal(InputBinding.Of(Key.W), again.GetBinding(BindingAction.DriveUp));
        Assert.False(again.IsDirty);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_missing_file_and_missing_fields_give_the_defaults_without_a_word()
    {
        var fresh = Settings.Open(SettingsPath, _log);
        // Opening must not create the file by itself. This has to be checked before the partial
        // file is written to the same path.
        Assert.False(File.Exists(SettingsPath));
        WriteFile(new JsonObject { ["musicVolume"] = 10 });
        var partial = Settings.Open(SettingsPath, _log);

        Assert.Equal(10, partial.MusicVolume);
        foreach (var s in new[] { fresh, partial })
        {
            Assert.Equal(Settings.DefaultSoundVolume, s.SoundVolume);
            Assert.Equal(AntiAliasing.Auto, s.AntiAliasing);
            Assert.Null(s.RenderScale);
            Assert.Equal(60, s.FrameCap);
            Assert.True(s.PauseWhenUnfocused);
            // The default list is indexed by the number of the action, so its order must follow
            // the BindingAction enum.
            Assert.Equal(Settings.DefaultBindings[(int)BindingAction.Pause], s.GetBinding(BindingAction.Pause));
            Assert.EndsWith("Treadfire", s.ScreenshotFolder);
        }
        // Looks at all lines, not just warnings: a missing value is normal and must not be logged
        // at any level.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Each case spoils one field of an otherwise good file. A bad value in the file is replaced by
    /// the default, not pulled to the nearest valid one as the setters do: a soundVolume of -1 here
    /// gives the default, while setting -5 in code gives 0. The window mode "1" matters because
    /// .NET enum parsing accepts numbers in text form.
    /// </summary>
    [Theory]
    [InlineData("musicVolume", "101")]
    [InlineData("musicVolume", "\"loud\"")]
    [InlineData("soundVolume", "-1")]
    [InlineData("soundVolume", "50.5")]
    [InlineData("windowMode", "\"maximised\"")]
    [InlineData("windowMode", "\"1\"")]
    [InlineData("antiAliasing", "8")]
    [InlineData("renderScale", "0.2")]
    [InlineData("renderScale", "\"half\"")]
    [InlineData("frameCap", "45")]
    [InlineData("frameCap", "-60")]
    [InlineData("pauseWhenUnfocused", "\"no\"")]
    [InlineData("showFrameRate", "1")]
    [InlineData("keyBindings", "[\"W\"]")]
    [InlineData("screenshotFolder", "\"relative/shots\"")]
    [InlineData("screenshotFolder", "42")]
    public void A_bad_field_falls_back_to_its_default_with_a_log_line_and_keeps_the_rest(string field, string badJson)
    {
        // The good load comes before the spoiled one, and its log lines are cleared, so that the
        // single warning counted below belongs to the spoiled file.
        var good = Fields(LoadFrom(CustomFile()));
        var defaults = Fields(Settings.InMemory());
        _log.Lines.Clear();

        var file = CustomFile();
        file[field] = JsonNode.Parse(badJson);
        var loaded = Fields(LoadFrom(file));

        // CustomFile avoids the default values, so a neighbouring field that was wrongly reset
        // would show up here as a difference.
        foreach (var (name, value) in loaded)
            Assert.Equal(name == field ? defaults[name] : good[name], value);
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains($"\"{field}\"", warning);
    }

    /// <summary>
    /// Bindings are judged one by one. The unknown name and the number each cost just their own
    /// action and give one warning apiece, two in all, while the good entries in the same object
    /// survive.
    /// </summary>
    [Fact]
    public void A_bad_binding_falls_back_alone_and_the_file_is_written_back_repaired()
    {
        var file = CustomFile();
        file["keyBindings"]!["fire"] = "Trigger";
        file["keyBindings"]!["pause"] = 7;
        var s = LoadFrom(file);

        Assert.Equal(Settings.DefaultBindings[(int)BindingAction.Fire], s.GetBinding(BindingAction.Fire));
        Assert.Equal(Settings.DefaultBindings[(int)BindingAction.Pause], s.GetBinding(BindingAction.Pause));
        Assert.Equal(InputBinding.Of(Key.Up), s.GetBinding(BindingAction.DriveUp));
        Assert.Equal(InputBinding.Mouse(1), s.GetBinding(BindingAction.Screenshot));
        Assert.Equal(2, _log.Warnings.Count());
        Assert.True(s.IsDirty);

        // Until the flush the repair exists in memory alone. The second open must then find
        // nothing to report, which shows that the bad entries are gone from the file.
        s.FlushIfDirty();
        _log.Lines.Clear();
        var again = Settings.Open(SettingsPath, _log);
        Assert.Equal(InputBinding.Mouse(0), again.GetBinding(BindingAction.Fire));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_used()
    {
        var s = Settings.Open(SettingsPath, _log);
        s.MusicVolume = 33;
        // Two saves are needed: the first has no earlier file to turn into a backup, the second
        // moves the 33 there.
        s.Save();
        s.MusicVolume = 44;
        s.Save(); // the 33 is now the .bak
        // Looks like a write that was cut off: the object is not closed, so it cannot be parsed.
        // The 44 is lost with it and loading has to go back to 33.
        File.WriteAllText(SettingsPath, "{\"musicVolume\": 4");

        var loaded = Settings.Open(SettingsPath, _log);
        Assert.Equal(33, loaded.MusicVolume);
        Assert.Single(Directory.GetFiles(_dir.Path, "settings.json.corrupt-*"));
        Assert.Contains(_log.Warnings, w => w.Contains("restored"));
        // The restored values count as unsaved, so a later flush writes them to the main file
        // again.
        Assert.True(loaded.IsDirty);
    }

    [Theory]
    [InlineData(150, 100)]
    [InlineData(-5, 0)]
    public void Volumes_set_out_of_range_are_clamped(int value, int expected)
    {
        var s = Settings.InMemory();
        s.MusicVolume = value;
        s.SoundVolume = value;
        Assert.Equal(expected, s.MusicVolume);
        Assert.Equal(expected, s.SoundVolume);
    }

    /// <summary>
    /// Set from code, a cap goes to the closest offered value: 100 is 20 away from 120 but 40 away
    /// from 60, so it becomes 120. Values beyond either end stop at 0 or 120.
    /// </summary>
    [Theory]
    [InlineData(50, 60)]
    [InlineData(100, 120)]
    [InlineData(-1, 0)]
    [InlineData(1000, 120)]
    public void A_frame_cap_set_in_between_takes_the_nearest_offered(int value, int expected)
    {
        var s = Settings.InMemory();
        s.FrameCap = value;
        Assert.Equal(expected, s.FrameCap);
    }

    [Fact]
    public void Resetting_the_bindings_restores_every_default_and_tells_the_listeners_once()
    {
        var s = Settings.InMemory();
        s.SetBinding(BindingAction.DriveLeft, InputBinding.Of(Key.Left));
        s.SetBinding(BindingAction.CameraView, InputBinding.Of(Key.V));
        var told = 0;
        s.Changed += _ => told++;
        s.ResetBindings();
        // The first reset undoes two bindings with one event. The second finds nothing to change
        // and must stay silent, so the count remains 1.
        s.ResetBindings();
        for (int i = 0; i < Settings.DefaultBindings.Count; i++) Assert.Equal(Settings.DefaultBindings[i], s.GetBinding((BindingAction)i));
        Assert.Equal(1, told);
    }

    /// <summary>
    /// Loads through the real file, overwriting the one before, so a test can load several variants
    /// in turn.
    /// </summary>
    private Settings LoadFrom(JsonNode file)
    {
        WriteFile(file);
        return Settings.Open(SettingsPath, _log);
    }
}
