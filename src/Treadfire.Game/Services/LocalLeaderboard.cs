namespace Treadfire.Game.Services;

/// A board handle of <see cref="LocalGamesService"/>; loading reads the board kept on this computer.
public sealed class LocalLeaderboard : ILeaderboard
{
    private readonly LocalGamesService service;

    internal LocalLeaderboard(LocalGamesService service) => this.service = service;

    public string Id { get; set; } = "";

    /// The board's best entries, as the last load found them.
    public IReadOnlyList<LeaderboardEntry> Scores { get; internal set; } = Array.Empty<LeaderboardEntry>();

    public void LoadScores(Action<bool> onDone) => service.Load(this, onDone);
}
