using Treadfire.Engine.Core;
using Treadfire.Game.Services;

namespace Treadfire.Game.Content;

/// The platform services of a scene on the desktop: the ad controller with both stand-in video
/// networks and their sponsor reel, plus the review prompt (battles) or the leaderboards (the menu).
/// The values of the deployment come from the services configuration beside the executable.
public static class ServicesTemplate
{
    public const string HighScoreTitle = "HIGH SCORE";
    public const string EarningsTitle = "EARNINGS";

    /// What every battle scene carries: videos and the review prompt.
    public static readonly Template Battle = new("BattleServices", s => Build(s, battle: true));

    /// What the menu scene carries: videos and the leaderboards.
    public static readonly Template Menu = new("MenuServices", s => Build(s, battle: false));

    private static Entity Build(Scene scene, bool battle)
    {
        var config = ServicesConfig.For(scene.Runtime);
        var root = scene.CreateEntity(battle ? "BattleServices" : "MenuServices");

        var reel = root.AddComponent<SponsorBreak>();
        reel.reelPrefab = SponsorReelTemplate.Template;
        var primary = root.AddComponent<DesktopAdNetwork>();
        primary.sponsorBreak = reel;
        var fallback = root.AddComponent<DesktopFallbackAdNetwork>();
        fallback.sponsorBreak = reel;
        var ads = root.AddComponent<AdController>();
        ads.primaryNetwork = primary;
        ads.fallbackNetwork = fallback;
        ads.rewardedAdUnit = config.rewardedAdUnit;
        ads.fallbackGameId = config.fallbackGameId;
        ads.useTestAds = config.useTestAds;

        if (battle)
        {
            var review = root.AddComponent<DesktopReviewService>();
            review.dialogPrefab = ReviewDialogTemplate.Template;
            var prompt = root.AddComponent<InAppReviewController>();
            prompt.reviewService = review;
            prompt.sessionsBeforeAsk = config.sessionsBeforeAsk;
        }
        else
        {
            var games = root.AddComponent<LocalGamesService>();
            games.viewPrefab = LeaderboardViewTemplate.Template;
            games.viewBoards = [(config.scoreLeaderboardId, HighScoreTitle), (config.moneyLeaderboardId, EarningsTitle)];
            var boards = root.AddComponent<LeaderboardHelper>();
            boards.gamesService = games;
            boards.scoreLeaderboardId = config.scoreLeaderboardId;
            boards.moneyLeaderboardId = config.moneyLeaderboardId;
            boards.SCORE_LEADERBOARD_ID_IOS = config.scoreLeaderboardIdIos;
            boards.MONEY_LEADERBOARD_ID_IOS = config.moneyLeaderboardIdIos;
        }
        return root;
    }
}
