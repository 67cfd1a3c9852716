/*
 * Checks the order in which the leaderboard helper signs in, loads, reports and opens the view,
 * and how the desktop boards survive on disk. The helper tests seed the stored scores, call an
 * entry method and compare the fake service's call list, which is complete on return because the
 * fake answers at once. The disk tests work in a temporary folder and open it through a menu or a
 * store to see what was kept.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Content;
using Treadfire.Game.Services;
using Treadfire.Game.Tests.Frontend;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Services;

/// The leaderboard helper's chains against a games service answered by hand, and the desktop games
/// service's boards kept beside the profile.
public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so the random suffix gives each its own folder
    /// and keeps parallel runs apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "treadfire-boards-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that use only the fake service never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private static (LeaderboardHelper Helper, FakeGamesService Service, HeadlessHost Host) Helper(int survival = 0, int earned = 0)
    {
        var service = new FakeGamesService();
        var runtime = new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = 1 });
        // Scores go into the store before the scene loads, so the helper finds them however early
        // it reads them.
        runtime.Store.SetInt("survival_score", survival);
        runtime.Store.SetInt("total_earned", earned);
        runtime.Scenes.AddToBuild("boards", scene =>
        {
            var h = scene.CreateEntity("Boards").AddComponent<LeaderboardHelper>();
            h.gamesService = service;
            h.scoreLeaderboardId = "score";
            h.moneyLeaderboardId = "money";
            h.SCORE_LEADERBOARD_ID_IOS = "ios-score";
            h.MONEY_LEADERBOARD_ID_IOS = "ios-money";
        });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadImmediately(0);
        host.Step();
        return (LeaderboardHelper.Instance!, service, host);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(int.MaxValue, 1234567)]
    [InlineData(-5, int.MinValue)]
    public void Show_signs_in_then_reports_both_scores_widened_with_their_sign_and_opens_the_view(int survival, int earned)
    {
        var (helper, service, _) = Helper(survival, earned);
        helper.Show();
        Assert.Equal(["activate", "authenticate", "report score", "report money", "show"], service.Calls);
        // The stored ints must arrive as equal longs: -5 stays -5 and int.MinValue stays
        // -2147483648, with no clamping or loss of sign.
        Assert.Equal([((long)survival, "score"), ((long)earned, "money")], service.Reports);
    }

    [Fact]
    public void When_the_first_report_fails_the_earnings_are_not_reported_and_the_view_stays_shut()
    {
        var (helper, service, _) = Helper();
        service.Authenticated = true;
        service.ReportsSucceed = false;
        helper.Show();
        // The user is already signed in, so the chain skips authentication; the failed score
        // report stops it before money and show.
        Assert.Equal(["activate", "report score"], service.Calls);
    }

    [Fact]
    public void A_declined_sign_in_still_tries_the_first_report_which_fails_and_ends_the_chain()
    {
        var (helper, service, _) = Helper();
        service.SignInSucceeds = false;
        helper.Show();
        // The fake fails this report because the user is still not signed in, although
        // ReportsSucceed is left true.
        Assert.Equal(["activate", "authenticate", "report score"], service.Calls);
    }

    [Fact]
    public void The_other_platforms_entry_loads_both_boards_before_reporting_to_its_own_identifiers()
    {
        var (helper, service, _) = Helper(7, 70);
        helper.IosLeaderboardsButtonEvent();
        Assert.Equal(["activate", "authenticate", "load ios-score", "load ios-money", "report ios-score", "report ios-money", "show"], service.Calls);
        Assert.Equal(("ios-score", "ios-money"), (helper.leaderboardDistance!.Id, helper.leaderboardCoins!.Id));
        Assert.Equal([(7L, "ios-score"), (70L, "ios-money")], service.Reports);

        service.Calls.Clear();
        service.LoadsSucceed = false;
        service.Authenticated = false;
        helper.IosLeaderboardsButtonEvent();
        // Activation is not repeated on the helper's second use, while the cleared sign-in is. The
        // failed first load then stops the second load, both reports and the view.
        Assert.Equal(["authenticate", "load ios-score"], service.Calls);
    }

    [Fact]
    public void Scores_stay_on_the_boards_across_restarts_best_first_and_a_repeated_score_is_kept_once()
    {
        var profile = Path.Combine(dir, "profile.json");
        var first = new MenuFixture(s => { s.SetInt("survival_score", 12); s.SetInt("total_earned", 3_000); }, online: true, profilePath: profile);
        first.Click("RecordsButton");
        first.Click("RecordsButton");
        first.Store.SetInt("survival_score", 40);
        first.Get<LocalGamesService>().OpenView?.Close();
        first.Host.Step();
        first.Click("RecordsButton");
        first.Store.Save();

        var again = new MenuFixture(online: true, profilePath: profile);
        var games = again.Get<LocalGamesService>();
        var config = new ServicesConfig();
        // Order is by score and not by time of report: 40 came last and stands first. Earnings
        // stayed at 3000 throughout, so their board has one entry.
        Assert.Equal([40L, 12L], games.Boards.Top(config.scoreLeaderboardId, 10).Select(e => e.Score));
        Assert.Equal([3_000L], games.Boards.Top(config.moneyLeaderboardId, 10).Select(e => e.Score));
        Assert.Equal(LocalGamesService.LocalPlayerName(), games.Boards.Top(config.scoreLeaderboardId, 1)[0].Player);
        Assert.True(File.Exists(Path.Combine(dir, LeaderboardStore.FileName)));
    }

    [Fact]
    public void A_damaged_board_file_is_kept_aside_the_backup_is_used_and_the_view_still_opens()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, LeaderboardStore.FileName);
        var log = new RecordingLog();
        var good = LeaderboardStore.Open(dir, log);
        good.Submit("score", "ann", 5, DateTimeOffset.UnixEpoch);
        good.Submit("score", "ann", 9, DateTimeOffset.UnixEpoch);
        // The second submit left the board holding only 5 as the backup. Cutting the main file off
        // in the middle of an entry makes its JSON unreadable and forces the store back to that
        // backup, which loses the 9.
        File.WriteAllText(file, "{\"boards\": {\"score\": [{\"player\": \"ann\", \"sco");

        var m = new MenuFixture(online: true, profilePath: Path.Combine(dir, "profile.json"));
        m.Click("RecordsButton");
        var games = m.Get<LocalGamesService>();
        Assert.NotNull(games.OpenView);
        Assert.Single(Directory.GetFiles(dir, LeaderboardStore.FileName + ".corrupt-*"));
        Assert.Contains(m.Log.Lines, l => l.Contains("damaged") && l.Contains(file));
        // The backup held the board as it was before the last report.
        Assert.Equal([5L], games.Boards.Top("score", 10).Select(e => e.Score));
    }

    [Fact]
    public void Entries_that_make_no_sense_are_dropped_one_by_one_and_the_rest_kept()
    {
        Directory.CreateDirectory(dir);
        // Ann's 9000000000 is beyond the int range and must survive as a long. Bob fails on a
        // score that is text and cy on a date that cannot be read, which makes two dropped
        // entries.
        File.WriteAllText(Path.Combine(dir, LeaderboardStore.FileName), """
            {"boards": {"score": [
              {"player": "ann", "score": 9000000000, "date": "2026-12-01T10:00:00Z"},
              {"player": "bob", "score": "lots", "date": "2026-12-01T10:00:00Z"},
              {"player": "cy", "score": 3, "date": "yesterday"}
            ]}}
            """);
        var log = new RecordingLog();
        var store = LeaderboardStore.Open(dir, log);
        var top = Assert.Single(store.Top("score", 10));
        Assert.Equal(("ann", 9_000_000_000L), (top.Player, top.Score));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("dropped")));
    }
}
