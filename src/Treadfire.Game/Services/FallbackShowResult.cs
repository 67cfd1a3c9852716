namespace Treadfire.Game.Services;

/// How a fallback-network video ended.
public enum FallbackShowResult
{
    /// Watched to the end: the reward is earned.
    Finished = 0,

    /// Closed by the player before the end.
    Skipped = 1,

    /// Could not be shown.
    Failed = 2,
}
