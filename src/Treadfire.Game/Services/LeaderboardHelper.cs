using Treadfire.Engine.Core;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Services;

/// Publishes the player's two numbers to the games service's boards and opens its leaderboard view:
/// the best Survival score ("survival_score") to the high-score board and all money ever earned in
/// battle ("total_earned") to the earnings board, both widened to 64 bits. Scores go out only when the
/// player asks for the boards (the main menu's records button calls <see cref="Show"/>); each step
/// waits for the one before, and any failure quietly ends the chain. One lives in the menu scene,
/// reached through <see cref="Instance"/>.
public sealed class LeaderboardHelper : Behaviour
{
    /// The helper of the scene this thread is running; scene code asks its own scene (<see cref="In"/>).
    public static LeaderboardHelper? Instance => SceneServices.Active?.Get<LeaderboardHelper>();

    public static LeaderboardHelper? In(Scene scene) => scene.Services.Get<LeaderboardHelper>();

    // Set by the services template from the configuration.
    public string SCORE_LEADERBOARD_ID_IOS = "";
    public string MONEY_LEADERBOARD_ID_IOS = "";
    public string scoreLeaderboardId = "";
    public string moneyLeaderboardId = "";
    public IGamesService? gamesService;

    // Board handles of the iOS path.
    public ILeaderboard? leaderboardDistance;
    public ILeaderboard? leaderboardCoins;

    protected override void Awake() => Scene.Services.Register(this);

    protected override void Start() => gamesService?.Activate();

    protected override void OnDestroy()
    {
        Scene.Services.Unregister(this);
    }

    /// The records button: sign in when needed (going on whether or not that worked: a failed sign-in
    /// then fails at the first report), report both scores, open the view.
    public void Show()
    {
        var service = gamesService;
        if (service is null) return;
        if (service.IsLocalUserAuthenticated) ReportScoreAndShow();
        else service.Authenticate(_ => ReportScoreAndShow());
    }

    public void ReportScoreAndShow()
    {
        var service = gamesService;
        if (service is null) return;
        long high = ProfileKeys.SurvivalScore.Get(Store);
        service.ReportScore(high, scoreLeaderboardId, ok =>
        {
            if (!ok) return;
            long earned = ProfileKeys.TotalEarned.Get(Store);
            service.ReportScore(earned, moneyLeaderboardId, ok2 =>
            {
                if (ok2) service.ShowLeaderboardUI();
            });
        });
    }

    /// The entry point of the iOS build: sign in, load both boards, then report and show.
    public void IosLeaderboardsButtonEvent()
    {
        var service = gamesService;
        if (service is null) return;
        if (service.IsLocalUserAuthenticated)
        {
            ShowIosLeaderboards();
            return;
        }
        service.Authenticate(signedIn =>
        {
            if (!signedIn) return;
            leaderboardDistance = service.CreateLeaderboard();
            leaderboardDistance.Id = SCORE_LEADERBOARD_ID_IOS;
            leaderboardCoins = service.CreateLeaderboard();
            leaderboardCoins.Id = MONEY_LEADERBOARD_ID_IOS;
            var coins = leaderboardCoins;
            leaderboardDistance.LoadScores(loaded =>
            {
                if (!loaded) return;
                coins.LoadScores(loaded2 =>
                {
                    if (loaded2) ShowIosLeaderboards();
                });
            });
        });
    }

    /// Reads both numbers before the first report, then reports them in turn and opens the view.
    public void ShowIosLeaderboards()
    {
        var service = gamesService;
        if (service is null) return;
        long high = ProfileKeys.SurvivalScore.Get(Store);
        long earned = ProfileKeys.TotalEarned.Get(Store);
        service.ReportScore(high, SCORE_LEADERBOARD_ID_IOS, ok =>
        {
            if (!ok) return;
            service.ReportScore(earned, MONEY_LEADERBOARD_ID_IOS, ok2 =>
            {
                if (ok2) service.ShowLeaderboardUI();
            });
        });
    }

    /// Kept for the platform's own sign-in and board buttons; on this platform they have nothing to do.
    public void SignIn()
    {
    }

    public void ShowLeaderboardsUI()
    {
    }
}
