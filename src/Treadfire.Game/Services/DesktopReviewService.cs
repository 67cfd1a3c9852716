using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Services;

/// The review service of the desktop build: a granted request (on the next frame) launches a small
/// in-game dialog asking the player to rate the game; the launch completes when the dialog closes.
/// The player's answer is the player's own: nothing of it is kept.
public sealed class DesktopReviewService : Behaviour, IReviewService
{
    // Set by the services template.
    public Template? dialogPrefab;

    private readonly List<Action> due = new();
    private Entity? openDialog;

    /// The dialog on screen, while it is open.
    public ReviewDialog? OpenDialog => openDialog is { IsDestroyed: false } ? openDialog.GetComponent<ReviewDialog>() : null;

    public ServiceRequest<ReviewInfo> RequestReviewFlow()
    {
        var request = new ServiceRequest<ReviewInfo>();
        due.Add(() =>
        {
            if (dialogPrefab is null) request.Fail("no review dialog in this scene");
            else request.Succeed(new ReviewInfo("desktop-review"));
        });
        return request;
    }

    public ServiceRequest<bool> LaunchReviewFlow(ReviewInfo info)
    {
        var launch = new ServiceRequest<bool>();
        if (dialogPrefab is null || OpenDialog is not null)
        {
            due.Add(() => launch.Succeed(false));
            return launch;
        }
        openDialog = Scene.Instantiate(dialogPrefab, Vector3.Zero, Quaternion.Identity);
        var dialog = openDialog.GetComponent<ReviewDialog>();
        if (dialog is null) launch.Succeed(false);
        else dialog.closed = () => launch.Succeed(true);
        return launch;
    }

    protected override void Update()
    {
        if (due.Count == 0) return;
        var now = due.ToArray();
        due.Clear();
        foreach (var a in now) a();
    }
}
