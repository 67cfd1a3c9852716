/*
 * Tests how KeyStore loads, saves and recovers the integer values of a profile. Most tests work on
 * a profile.json in a temporary folder, either through KeyStore.Open or through a HeadlessHost
 * whose frame end saves the store. They follow the file through its companions: .tmp while
 * writing, .bak for the previous save, and .corrupt-* for a damaged file set aside. The shared log
 * shows which warnings a load gave.
 */
using System.Text;
using System.Text.Json;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Storage;

namespace Treadfire.Engine.Tests.Storage;

public sealed class KeyStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and theory row, so each starts with
    /// its own TempDir and an empty log; the tests that assert no warnings or no lines rely on
    /// that.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly RecordingLog _log = new();

    private string ProfilePath => _dir.File("profile.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Stands for a restart of the game: every call builds a new runtime on the same path, so
    /// values pass from one to the next only through the file.
    /// </summary>
    private HeadlessHost NewProcess() =>
        new(new RuntimeOptions { ProfilePath = ProfilePath, Log = _log, Seed = 1 });

    /// <summary>
    /// The pattern matches the damaged main file only. A damaged backup is named
    /// profile.json.bak.corrupt-* and has to be searched for separately.
    /// </summary>
    private string[] CorruptFiles() => Directory.GetFiles(_dir.Path, "profile.json.corrupt-*");

    private static Dictionary<string, int> ReadJson(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;

    [Fact]
    public void A_value_written_in_one_process_is_read_by_the_next()
    {
        var first = NewProcess();
        first.Runtime.Store.SetInt("money", 1250);
        first.Runtime.Store.SetInt("level110", 1);
        first.Step(); // the end of the frame saves

        var second = NewProcess();
        Assert.Equal(1250, second.Runtime.Store.GetInt("money"));
        Assert.Equal(1, second.Runtime.Store.GetInt("level110"));
        Assert.False(second.Runtime.Store.HasKey("tank2"));
        // The key is missing, so the caller's default of 2 comes back.
        Assert.Equal(2, second.Runtime.Store.GetInt("rate", 2));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_missing_file_is_a_fresh_profile_without_warnings()
    {
        var store = KeyStore.Open(ProfilePath, _log);
        Assert.Empty(store.Values);
        Assert.False(store.IsDirty);
        Assert.Empty(_log.Lines);
        Assert.False(File.Exists(ProfilePath)); // nothing written until something changes
    }

    [Fact]
    public void The_file_is_one_json_object_of_integers_and_the_previous_one_is_kept_as_bak()
    {
        var store = KeyStore.Open(ProfilePath, _log);
        store.SetInt("money", 10);
        store.Save();
        Assert.False(File.Exists(ProfilePath + ".bak")); // first save moves the temp file in

        store.SetInt("money", 20);
        store.SetInt("survival_score", -3);
        // The second save has a file to replace, and that file, with money = 10, becomes the .bak.
        // The temp file must be gone afterwards.
        store.Save();

        Assert.Equal(new Dictionary<string, int> { ["money"] = 20, ["survival_score"] = -3 }, ReadJson(ProfilePath));
        Assert.Equal(new Dictionary<string, int> { ["money"] = 10 }, ReadJson(ProfilePath + ".bak"));
        Assert.False(File.Exists(ProfilePath + ".tmp"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_write_then_a_crash_before_the_end_of_the_frame_loses_only_that_frame()
    {
        var host = NewProcess();
        // Saved by the step below, so 100 is the last value on disk when the later writes are
        // lost.
        host.Runtime.Store.SetInt("money", 100);
        host.Step();
        host.Runtime.Store.SetInt("money", 250);
        host.Runtime.Store.SetInt("tank2", 1);
        // The process dies here, before the frame ends: nothing of this frame reaches the disk.

        var next = NewProcess();
        Assert.Equal(100, next.Runtime.Store.GetInt("money"));
        Assert.False(next.Runtime.Store.HasKey("tank2"));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void An_unchanged_store_is_not_rewritten_every_frame()
    {
        var host = NewProcess();
        host.Runtime.Store.SetInt("money", 5);
        host.Step();
        var stamp = File.GetLastWriteTimeUtc(ProfilePath);
        // Moved back an hour so that a rewrite shows in the time stamp even if it falls within the
        // clock resolution of the first save.
        File.SetLastWriteTimeUtc(ProfilePath, stamp.AddHours(-1));
        host.Runtime.Store.SetInt("money", 5); // same value: not a change
        host.Step(3);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(ProfilePath));
        // A second save would have left a .bak behind, so its absence confirms that only one took
        // place.
        Assert.False(File.Exists(ProfilePath + ".bak"));
    }

    /// <summary>
    /// None of these is exactly one complete JSON object. The last row holds two valid objects in a
    /// row, so a reader that stops after the first would wrongly accept it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"money\": 500,\n  \"tank2\": 1,\n  \"lev") },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x89, 0x00, 0x42] },
        { "empty", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "two objects", Encoding.UTF8.GetBytes("{\"money\": 1} {\"money\": 2}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_bak_is_used(string what, byte[] content)
    {
        _ = what;
        File.WriteAllBytes(ProfilePath, content);
        // The 400 differs from the 500 in the truncated row, so the value read shows which file it
        // came from.
        File.WriteAllText(ProfilePath + ".bak", "{\"money\": 400, \"tank2\": 1}");

        var store = KeyStore.Open(ProfilePath, _log);

        Assert.Equal(400, store.GetInt("money"));
        Assert.Equal(1, store.GetInt("tank2"));
        var aside = Assert.Single(CorruptFiles());
        Assert.Equal(content, File.ReadAllBytes(aside)); // the player's bytes are kept as they were
        // The suffix is a time stamp down to the second: eight digits, a T, six digits.
        Assert.Matches(@"profile\.json\.corrupt-\d{8}T\d{6}$", aside);
        Assert.Contains(_log.Warnings, w => w.Contains("damaged") && w.Contains(aside));

        // The first frame's end writes a good file in its place.
        Assert.True(store.IsDirty);
        // The store is dirty straight from loading, although no value was set, so the recovered
        // values are written without waiting for a change.
        store.FlushIfDirty();
        Assert.Equal(new Dictionary<string, int> { ["money"] = 400, ["tank2"] = 1 }, ReadJson(ProfilePath));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_without_a_usable_bak_gives_the_defaults(string what, byte[] content)
    {
        _ = what;
        File.WriteAllBytes(ProfilePath, content);
        // Cut off before the closing brace, so the backup cannot be parsed and no saved values
        // remain to fall back on.
        File.WriteAllText(ProfilePath + ".bak", "{\"money\": 4"); // damaged as well

        var store = KeyStore.Open(ProfilePath, _log);

        Assert.Empty(store.Values);
        Assert.Equal(1, store.GetInt("sound_enabled", 1));
        Assert.Single(CorruptFiles());
        Assert.Contains(_log.Warnings, w => w.Contains("fresh profile"));
        // The damaged backup is not thrown away either: it is kept aside, where two saves of the fresh
        // profile (the second one replaces the .bak) cannot overwrite it.
        store.Save();
        store.SetInt("money", 1);
        store.Save();
        var bakAside = Assert.Single(Directory.GetFiles(_dir.Path, "profile.json.bak.corrupt-*"));
        Assert.Equal("{\"money\": 4", File.ReadAllText(bakAside));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first_kept_file()
    {
        File.WriteAllText(ProfilePath, "first bad");
        KeyStore.Open(ProfilePath, _log);
        // The first Open moved the bad file away, so this creates a new one. Both are usually set
        // aside within one second, where the time stamp alone would give them the same name.
        File.WriteAllText(ProfilePath, "second bad");
        KeyStore.Open(ProfilePath, _log);

        var kept = CorruptFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first bad", "second bad"], kept);
    }

    [Fact]
    public void Entries_that_are_not_32_bit_integers_are_dropped_one_by_one()
    {
        // Two of the nine entries are valid. 3000000000 is a whole number but exceeds the 32-bit
        // maximum of 2147483647, so it is dropped like the text and the fraction.
        File.WriteAllText(ProfilePath, """
            {
              "money": 1500,
              "player": "ace",
              "too_big": 3000000000,
              "fraction": 1.5,
              "list": [1, 2],
              "flag": true,
              "nothing": null,
              "inner": { "a": 1 },
              "review_sessions": -1
            }
            """);

        var store = KeyStore.Open(ProfilePath, _log);

        Assert.Equal(new Dictionary<string, int> { ["money"] = 1500, ["review_sessions"] = -1 },
            store.Values.ToDictionary(kv => kv.Key, kv => kv.Value));
        var dropped = _log.Warnings.Where(w => w.Contains("left out")).ToList();
        Assert.Equal(7, dropped.Count);
        foreach (var key in new[] { "player", "too_big", "fraction", "list", "flag", "nothing", "inner" })
            Assert.Contains(dropped, w => w.Contains($"\"{key}\""));
        Assert.Empty(CorruptFiles()); // the file itself was fine
        // Dropping entries does not mark the store dirty, so loading alone does not cause the file
        // to be rewritten.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_store_in_memory_never_touches_the_disk()
    {
        // Without a ProfilePath the store has no path. The end of the frame still clears the dirty
        // flag, and the value stays readable.
        var host = new HeadlessHost(new RuntimeOptions { Log = _log });
        Assert.Null(host.Runtime.Store.Path);
        host.Runtime.Store.SetInt("money", 3);
        host.Step();
        Assert.False(host.Runtime.Store.IsDirty);
        Assert.Equal(3, host.Runtime.Store.GetInt("money"));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void Save_writes_at_once_and_creates_the_folder()
    {
        var path = Path.Combine(_dir.Path, "nested", "deeper", "profile.json");
        var store = KeyStore.Open(path, _log);
        store.SetInt("music_enabled", 0);
        Assert.True(store.IsDirty);
        store.Save();
        // Read back with a default of 1, so a lost entry would show as 1 and not as the stored 0.
        Assert.Equal(0, KeyStore.Open(path, _log).GetInt("music_enabled", 1));
    }
}
