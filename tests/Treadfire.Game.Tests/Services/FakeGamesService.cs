/*
 * Records leaderboard calls and answers each callback before the call returns, so a whole sign-in
 * and report chain can finish within one call from the test. The flags choose success or failure
 * for each kind of step.
 */
using Treadfire.Game.Services;

namespace Treadfire.Game.Tests.Services;

/// A games service that answers at once as the test decides, and writes down every call in order.
internal sealed class FakeGamesService : IGamesService
{
    public bool Authenticated;
    public bool SignInSucceeds = true;
    public bool ReportsSucceed = true;
    public bool LoadsSucceed = true;
    public readonly List<string> Calls = new();
    public readonly List<(long Score, string Board)> Reports = new();

    public bool IsLocalUserAuthenticated => Authenticated;

    public void Activate() => Calls.Add("activate");

    public void Authenticate(Action<bool> onDone)
    {
        Calls.Add("authenticate");
        // Set before the callback, because a report started inside it already reads this flag.
        Authenticated = SignInSucceeds;
        onDone(SignInSucceeds);
    }

    public void ReportScore(long score, string boardId, Action<bool> onDone)
    {
        Calls.Add("report " + boardId);
        Reports.Add((score, boardId));
        // The attempt is recorded even when it fails; success needs both the flag and a signed-in
        // user.
        onDone(ReportsSucceed && Authenticated);
    }

    public ILeaderboard CreateLeaderboard() => new Board(this);

    public void ShowLeaderboardUI() => Calls.Add("show");

    private sealed class Board(FakeGamesService service) : ILeaderboard
    {
        public string Id { get; set; } = "";

        public void LoadScores(Action<bool> onDone)
        {
            service.Calls.Add("load " + Id);
            onDone(service.LoadsSucceed);
        }
    }
}
