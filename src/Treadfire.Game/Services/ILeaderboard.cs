namespace Treadfire.Game.Services;

/// A handle to one board of the games service.
public interface ILeaderboard
{
    string Id { get; set; }

    /// Loads the board's scores; <paramref name="onDone"/> reports success later, on the main thread.
    void LoadScores(Action<bool> onDone);
}
