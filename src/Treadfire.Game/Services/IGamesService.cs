namespace Treadfire.Game.Services;

/// The platform's games service for leaderboards: sign-in of the local user, score reports, board
/// handles and the service's own leaderboard view. Every completion arrives later, on the main thread,
/// with a success flag.
public interface IGamesService
{
    /// Makes this service the platform's social service.
    void Activate();

    bool IsLocalUserAuthenticated { get; }

    void Authenticate(Action<bool> onDone);

    void ReportScore(long score, string boardId, Action<bool> onDone);

    /// A handle for one board; give it its identifier, then load its scores.
    ILeaderboard CreateLeaderboard();

    /// Opens the service's view of all boards.
    void ShowLeaderboardUI();
}
