namespace Treadfire.Game.Services;

/// The second rewarded-video network, asked when the primary one has nothing: named placements that
/// become ready on their own, and a show that ends with one result.
public interface IFallbackAdNetwork
{
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    /// Shows the placement; <paramref name="onResult"/> runs once, on the main thread, when the video ends.
    void Show(string placementId, Action<FallbackShowResult> onResult);
}
