/*
 * Loads settings from JSON files written to a temporary folder and compares them with fixed values
 * or with a new ServicesConfig, which holds the built-in ones. Load reports through the log it is
 * given: an empty log means the file was accepted or absent, and one line means it was refused.
 * The last test reads the real file at DefaultPath instead.
 */
using Treadfire.Game.Services;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Services;

/// The deployment values of the platform services: the file beside the executable, its defaults,
/// and what a bad file gets.
public sealed class ServicesConfigTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "treadfire-config-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Made up front, so Write has a folder to write into and Dispose can delete it without
    /// checking.
    /// </summary>
    public ServicesConfigTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Write(string text)
    {
        var path = Path.Combine(dir, ServicesConfig.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_missing_file_gives_the_built_in_values_quietly()
    {
        var log = new RecordingLog();
        var c = ServicesConfig.Load(Path.Combine(dir, "none.json"), log);
        // The defaults are pinned as literals here, so changing them in ServicesConfig means
        // changing this line too.
        Assert.Equal((3, false), (c.sessionsBeforeAsk, c.useTestAds));
        Assert.False(string.IsNullOrEmpty(c.rewardedAdUnit));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_good_file_sets_the_values_it_names_and_keeps_the_rest()
    {
        var path = Write("""{"rewardedAdUnit": "unit-7", "useTestAds": true, "sessionsBeforeAsk": 1, "moneyLeaderboardId": "cash"}""");
        var log = new RecordingLog();
        var c = ServicesConfig.Load(path, log);
        Assert.Equal(("unit-7", true, 1, "cash"), (c.rewardedAdUnit, c.useTestAds, c.sessionsBeforeAsk, c.moneyLeaderboardId));
        // The file does not name this entry, so it must still equal the default.
        Assert.Equal(new ServicesConfig().scoreLeaderboardId, c.scoreLeaderboardId);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The cases run from broken syntax and a wrong root type to zero sessions, wrong value types,
    /// an empty string and a misspelt key.
    /// </summary>
    [Theory]
    [InlineData("{\"rewardedAdUnit\": ", "not valid JSON")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{\"sessionsBeforeAsk\": 0}", "sessionsBeforeAsk")]
    [InlineData("{\"sessionsBeforeAsk\": \"3\"}", "sessionsBeforeAsk")]
    [InlineData("{\"useTestAds\": 1}", "useTestAds")]
    [InlineData("{\"fallbackGameId\": \"\"}", "fallbackGameId")]
    [InlineData("{\"rewardedAdUnit\": \"x\", \"sessionBeforeAsk\": 1}", "unknown entry \"sessionBeforeAsk\"")]
    public void A_bad_file_is_named_with_its_problem_and_all_the_defaults_are_used(string text, string problem)
    {
        var path = Write(text);
        var log = new RecordingLog();
        var c = ServicesConfig.Load(path, log);
        // A bad file gets one line in the log, holding both its path and the problem.
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Contains(problem, line);
        var defaults = new ServicesConfig();
        // A file is refused as a whole. In the last case rewardedAdUnit "x" is valid by itself,
        // yet the unknown entry beside it brings back the default ad unit.
        Assert.Equal((defaults.rewardedAdUnit, defaults.sessionsBeforeAsk, defaults.useTestAds), (c.rewardedAdUnit, c.sessionsBeforeAsk, c.useTestAds));
    }

    [Fact]
    public void The_file_shipped_beside_the_executable_reads_cleanly_and_holds_the_built_in_values()
    {
        var log = new RecordingLog();
        var shipped = ServicesConfig.Load(ServicesConfig.DefaultPath, log);
        // Load is quiet about a missing file and returns the defaults, so without this check the
        // test would pass with no file there.
        Assert.True(File.Exists(ServicesConfig.DefaultPath));
        Assert.Empty(log.Lines);
        var defaults = new ServicesConfig();
        Assert.Equal(
            (defaults.rewardedAdUnit, defaults.fallbackGameId, defaults.useTestAds, defaults.scoreLeaderboardId, defaults.moneyLeaderboardId,
                defaults.scoreLeaderboardIdIos, defaults.moneyLeaderboardIdIos, defaults.sessionsBeforeAsk),
            (shipped.rewardedAdUnit, shipped.fallbackGameId, shipped.useTestAds, shipped.scoreLeaderboardId, shipped.moneyLeaderboardId,
                shipped.scoreLeaderboardIdIos, shipped.moneyLeaderboardIdIos, shipped.sessionsBeforeAsk));
    }
}
