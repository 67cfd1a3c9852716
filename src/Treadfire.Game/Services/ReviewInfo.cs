namespace Treadfire.Game.Services;

/// What a granted review-flow request hands back, to be passed to the launch.
public sealed class ReviewInfo
{
    public ReviewInfo(string flowId) => FlowId = flowId;

    public string FlowId { get; }
}
