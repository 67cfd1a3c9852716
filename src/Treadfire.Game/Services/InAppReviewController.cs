using System.Collections;
using Treadfire.Engine.Core;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Services;

/// Asks the store's review service for its rating dialog, at most once in the life of a profile, and
/// only after the game has reached a due point <see cref="sessionsBeforeAsk"/> times. Settlement asks
/// <see cref="canShowRequest"/> at its two due points and, on true, calls <see cref="ShowReviewRequest"/>,
/// through <see cref="Instance"/>; one lives in every battle scene. The profile keeps "review_sessions":
/// the due points passed without a request, or -1 once the request has been made.
public sealed class InAppReviewController : Behaviour
{
    /// The prompt of the scene this thread is running; scene code asks its own scene (<see cref="In"/>).
    public static InAppReviewController? Instance => SceneServices.Active?.Get<InAppReviewController>();

    public static InAppReviewController? In(Scene scene) => scene.Services.Get<InAppReviewController>();

    // Tuning, set by the services template from the configuration.
    public int sessionsBeforeAsk = 3;
    public IReviewService? reviewService;

    protected override void Awake() => Scene.Services.Register(this);

    protected override void OnDestroy() => Scene.Services.Unregister(this);

    /// Counts one more due point; true when this one is due for the request (the count is then left as it is).
    public bool canShowRequest()
    {
        var n = ProfileKeys.ReviewSessions.Get(Store);
        if (n < 0) return false;
        if (n + 1 >= sessionsBeforeAsk) return true;
        ProfileKeys.ReviewSessions.Set(Store, n + 1);
        return false;
    }

    /// Marks the profile as asked first, so a flow that fails later is never tried again, then runs it.
    public void ShowReviewRequest()
    {
        ProfileKeys.ReviewSessions.Set(Store, -1);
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
