using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Services;

/// The pieces of one sponsor reel that <see cref="SponsorBreak"/> drives: the reel's own camera, the
/// countdown, the progress bar and the close button. The reel template builds the stage and fills
/// these; the stage's actors read <see cref="elapsed"/> to play their parts.
public sealed class SponsorReel : Behaviour
{
    public Camera? reelCamera;
    public Text? countdownText;
    public Image? progressFill;
    public Button? closeButton;

    /// Seconds of real time since the reel started.
    public float elapsed;

    /// Seconds the reel lasts.
    public float length = 5f;
}
