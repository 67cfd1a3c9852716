/*
 * Tests KeyStore against unusual file contents, sums beyond the 32-bit range, and paths that
 * cannot be read or written. The table theory writes raw bytes beside a good backup and checks the
 * values, the .corrupt-* file and the .rejected-* file that Open leaves. The other tests cover
 * AddInt on a store in memory, an unreadable profile, and a save that fails and later succeeds.
 */
using System.Text;
using System.Text.Json;
using Treadfire.Engine.Storage;

namespace Treadfire.Engine.Tests.Storage;

/// Profiles as a hostile hand or a broken disk leaves them, one row each: what the store reads, whether
/// the file is kept aside as damaged, and what is kept of entries that are no 32-bit integer.
public sealed class ProfileFileTableTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly RecordingLog _log = new();

    private string ProfilePath => _dir.File("profile.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Read means the values come from the file itself; Damaged means the file is set aside and the
    /// backup supplies them.
    /// </summary>
    public enum Outcome { Read, Damaged }

    /// <summary>
    /// Rows say money = 70 in the file and 5 in the backup, so the expected value tells which was
    /// used. A lone surrogate condemns the whole file when it is in a key, but costs only that
    /// entry when it is in a value. 500.0 is rejected although it equals a whole number.
    /// </summary>
    public static TheoryData<string, byte[], Outcome, string, string?> Files => new()
    {
        // what, bytes, outcome, values read ("key=value,..."), rejected entries kept ("key,..." or null)
        { "byte order mark", [0xEF, 0xBB, 0xBF, .. Utf8("{\"money\": 70}")], Outcome.Read, "money=70", null },
        { "invalid UTF-8 in a key", [.. Utf8("{\"mo"), 0xC3, 0x28, .. Utf8("ney\": 70}")], Outcome.Damaged, "money=5", null },
        { "invalid UTF-8 in a value", [.. Utf8("{\"money\": 70, \"name\": \""), 0xFF, .. Utf8("\"}")], Outcome.Damaged, "money=5", null },
        { "lone surrogate escape in a key", Utf8("{\"money\": 70, \"\\ud800\": 1}"), Outcome.Damaged, "money=5", null },
        { "lone surrogate escape in a value", Utf8("{\"money\": 70, \"name\": \"\\udc00\"}"), Outcome.Read, "money=70", "name" },
        { "beyond 32 bits, text, fraction, object", Utf8("{\"money\": 70, \"total_earned\": 3000000000, \"tank2\": \"500\", \"tank3\": 500.0, \"x\": {\"a\": 1}}"),
            Outcome.Read, "money=70", "total_earned,tank2,tank3,x" },
        { "32-bit limits", Utf8("{\"money\": 2147483647, \"rate\": -2147483648}"), Outcome.Read, "money=2147483647,rate=-2147483648", null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_profile_file_is_read_or_kept_aside_and_nothing_is_lost(string what, byte[] bytes, Outcome outcome, string read, string? rejected)
    {
        _ = what;
        File.WriteAllBytes(ProfilePath, bytes);
        File.WriteAllText(ProfilePath + ".bak", "{\"money\": 5}");

        var store = KeyStore.Open(ProfilePath, _log);

        // Sorted by ordinal key so that the joined text does not depend on the order in which the
        // store lists its values.
        Assert.Equal(read, string.Join(",", store.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}")),
            ignoreLineEndingDifferences: false);
        var corrupt = Directory.GetFiles(_dir.Path, "profile.json.corrupt-*");
        if (outcome == Outcome.Damaged)
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(corrupt)));
        else
            Assert.Empty(corrupt);

        var rejectedFiles = Directory.GetFiles(_dir.Path, "profile.json.rejected-*");
        if (rejected is null)
        {
            Assert.Empty(rejectedFiles);
            return;
        }
        // The rejected file is itself a JSON object, with its entries in the order of the profile,
        // which is why the names are compared unsorted.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Assert.Single(rejectedFiles)));
        Assert.Equal(rejected, string.Join(",", doc.RootElement.EnumerateObject().Select(p => p.Name)));
        // The values are kept exactly as they were written.
        foreach (var p in doc.RootElement.EnumerateObject())
            Assert.Contains(p.Value.GetRawText(), Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }

    /// <summary>
    /// 2147483000 + 1000 is 353 over the maximum, so the sum stops at 2147483647 and does not wrap
    /// to a negative number. The last row, 10 - 25 = -15, shows that zero is no limit.
    /// </summary>
    [Theory]
    [InlineData(2147483000, 1000, 2147483647)]
    [InlineData(-2147483000, -1000, -2147483648)]
    [InlineData(10, -25, -15)]
    public void Adds_stop_at_the_32_bit_limits(int stored, int amount, int expected)
    {
        var store = KeyStore.InMemory(_log);
        store.SetInt("money", stored);
        store.AddInt("money", amount);
        Assert.Equal(expected, store.GetInt("money"));
        // The key does not exist yet, so the sum starts from defaultValue and must stop at the
        // same limits.
        store.AddInt("fresh", amount, defaultValue: stored);
        Assert.Equal(expected, store.GetInt("fresh"));
    }

    [Fact]
    public void A_profile_that_cannot_be_read_is_left_alone_and_refused()
    {
        // A folder where the file should be cannot be read as a file (as a permission problem would).
        Directory.CreateDirectory(ProfilePath);

        // Unreadable is not the same as damaged: Open throws and does not fall back to defaults,
        // so no fresh profile can later be saved over one that exists.
        var ex = Assert.Throws<ProfileUnreadableException>(() => KeyStore.Open(ProfilePath, _log));

        Assert.Equal(Path.GetFullPath(ProfilePath), ex.ProfilePath);
        Assert.True(Directory.Exists(ProfilePath));
        Assert.Empty(Directory.GetFiles(_dir.Path, "profile.json.corrupt-*"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_save_keeps_the_values_says_why_once_and_tries_again_after_the_next_change()
    {
        var folder = _dir.File("profiles");
        var path = Path.Combine(folder, "profile.json");
        var store = KeyStore.Open(path, _log);
        var problems = new List<string?>();
        // Records each change of the problem: a text when saving starts to fail, null when it
        // works again.
        store.SaveProblemChanged += problems.Add;
        // A file where the folder should be: nothing can be written under it, whoever runs the test.
        File.WriteAllText(folder, "in the way");

        store.SetInt("money", 15);
        store.FlushIfDirty();
        store.FlushIfDirty();   // no change since: no new attempt
        store.SetInt("money", 30);
        // The new value allows a second attempt, which fails for the same reason. The problem has
        // not changed, so there is still one event and one warning.
        store.FlushIfDirty();

        Assert.True(store.HasUnsavedChanges);
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(30, store.GetInt("money"));
        Assert.Single(problems);
        Assert.Single(_log.Warnings, w => w.Contains("could not be saved", StringComparison.Ordinal));

        // With the blocking file gone, Save can create the folder, and it writes the latest value,
        // 30.
        File.Delete(folder);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.SaveProblem);
        // Two events for the whole episode, one when the trouble began and one when it ended,
        // despite the two failed attempts.
        Assert.Equal([problems[0], null], problems);
        Assert.Equal(30, KeyStore.Open(path, _log).GetInt("money"));
    }

    /// <summary>
    /// Encodes the readable parts of a row, so that the table can splice in raw bytes that are not
    /// valid UTF-8 and could not come from encoding a string.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
