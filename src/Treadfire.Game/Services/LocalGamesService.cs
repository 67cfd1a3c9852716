using System.Numerics;
using System.Text;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Services;

/// The games service of the desktop build. The player is the user signed in to this computer; the
/// boards live in <see cref="LeaderboardStore"/> beside the profile (in memory when the game has no
/// profile file), and the leaderboard view is an overlay listing the best ten of each board named in
/// <see cref="viewBoards"/>, the player's best highlighted. Every operation completes on the next
/// frame, on the main thread, as a platform service would.
public sealed class LocalGamesService : Behaviour, IGamesService
{
    /// How many entries of each board the view lists.
    public const int ViewedEntries = 10;

    // Set by the services template.
    public Template? viewPrefab;

    /// The boards the view shows, left to right: identifier and caption.
    public (string Id, string Title)[] viewBoards = Array.Empty<(string, string)>();

    /// The signed-in player; the computer's user name unless a test or template sets another.
    public string playerName = LocalPlayerName();

    private LeaderboardStore? store;
    private bool authenticated;
    private Entity? openView;
    private readonly List<Action> due = new();

    public bool IsLocalUserAuthenticated => authenticated;

    public LeaderboardStore Boards => store ??= OpenStore();

    /// The view on screen, while it is open.
    public LeaderboardView? OpenView => openView is { IsDestroyed: false } ? openView.GetComponent<LeaderboardView>() : null;

    public void Activate() => store ??= OpenStore();

    public void Authenticate(Action<bool> onDone) => Later(() =>
    {
        authenticated = true;
        onDone(true);
    });

    public void ReportScore(long score, string boardId, Action<bool> onDone) => Later(() =>
    {
        if (!authenticated)
        {
            onDone(false);
            return;
        }
        onDone(Boards.Submit(boardId, playerName, score, DateTimeOffset.UtcNow));
    });

    public ILeaderboard CreateLeaderboard() => new LocalLeaderboard(this);

    internal void Load(LocalLeaderboard board, Action<bool> onDone) => Later(() =>
    {
        if (!authenticated || board.Id.Length == 0)
        {
            onDone(false);
            return;
        }
        board.Scores = Boards.Top(board.Id, ViewedEntries);
        onDone(true);
    });

    public void ShowLeaderboardUI()
    {
        if (viewPrefab is null || OpenView is not null) return;
        openView = Scene.Instantiate(viewPrefab, Vector3.Zero, Quaternion.Identity);
        openView.GetComponent<LeaderboardView>()?.Fill(Boards, viewBoards, playerName);
    }

    protected override void Update()
    {
        if (due.Count == 0) return;
        var now = due.ToArray();
        due.Clear();
        foreach (var a in now) a();
    }

    private void Later(Action action) => due.Add(action);

    private LeaderboardStore OpenStore()
    {
        var profile = Runtime.Store.Path;
        var folder = profile is null ? null : System.IO.Path.GetDirectoryName(profile);
        return folder is null ? LeaderboardStore.InMemory(Log) : LeaderboardStore.Open(folder, Log);
    }

    /// The computer's user name as a board shows it: printable, at most 24 characters.
    public static string LocalPlayerName()
    {
        string name;
        try
        {
            name = Environment.UserName;
        }
        catch (Exception ex) when (ex is InvalidOperationException or PlatformNotSupportedException)
        {
            name = "";
        }
        var clean = new StringBuilder();
        foreach (var c in name)
        {
            if (char.IsControl(c)) continue;
            clean.Append(c);
            if (clean.Length == 24) break;
        }
        return clean.Length == 0 ? "Player" : clean.ToString();
    }
}
