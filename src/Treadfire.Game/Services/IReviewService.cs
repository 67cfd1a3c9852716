namespace Treadfire.Game.Services;

/// The store's in-app review service: ask for a review flow, then launch it with the information it
/// gave. Both steps finish later; the caller waits on the returned request, frame by frame.
public interface IReviewService
{
    ServiceRequest<ReviewInfo> RequestReviewFlow();

    ServiceRequest<bool> LaunchReviewFlow(ReviewInfo info);
}
