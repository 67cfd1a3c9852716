using System.Collections;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Services;

/// Asks the store's review service for its rating dialog, at most once in the life of a profile, and
/// only after the game has reached a due point <see cref="sessionsBeforeAsk"/> times. Settlement asks
/// <see cref="canShowRequest"/> at its two due points and, on true, calls <see cref="ShowReviewRequest"/>,
/// through <see cref="Instance"/>; one lives in every battle scene. The profile keeps "review_sessions":
/// the due points passed without a request, or -1 once the request has been made.
public sealed class InAppReviewController : Behaviour
{
    public const string SessionsKey = "review_sessions";

    [ThreadStatic] private static InAppReviewController? instance;

    public static InAppReviewController? Instance => instance;

    // Tuning, set by the services template from the configuration.
    public int sessionsBeforeAsk = 3;
    public IReviewService? reviewService;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// Counts one more due point; true when this one is due for the request (the count is then left as it is).
    public bool canShowRequest()
    {
        var n = Store.GetInt(SessionsKey, 0);
        if (n < 0) return false;
        if (n + 1 >= sessionsBeforeAsk) return true;
        Store.SetInt(SessionsKey, n + 1);
        return false;
    }

    /// Marks the profile as asked first, so a flow that fails later is never tried again, then runs it.
    public void ShowReviewRequest()
    {
        Store.SetInt(SessionsKey, -1);
        StartCoroutine(RequestStoreReview());
    }

    /// The review flow: ask for it, and when granted, launch it and wait for it to finish. Whether the
    /// player rated is the service's business.
    public IEnumerator RequestStoreReview()
    {
        if (reviewService is null) yield break;
        var request = reviewService.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error is not null || request.Result is null) yield break;
        var launch = reviewService.LaunchReviewFlow(request.Result);
        while (!launch.IsDone) yield return null;
    }
}
