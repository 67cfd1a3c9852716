namespace Treadfire.Game.Services;

/// One score on a board of the desktop games service: who, how much, and when it was first reported.
public sealed record LeaderboardEntry(string Player, long Score, DateTimeOffset Date);
