using System.Globalization;
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Services;

/// The desktop's rewarded video: a "sponsor break" that plays a short reel of the game itself, drawn
/// by its own camera on a stage far from the battlefield, over everything else on screen. It runs on
/// real time, so it plays while the battle behind it is frozen, shows a countdown, and can be closed
/// (the close button or Escape) before the end. Both stand-in ad networks of the scene play their
/// videos through it; one reel at a time.
public sealed class SponsorBreak : Behaviour
{
    /// Where the reel's stage is built: far beyond any battlefield and any battle camera's reach.
    public static readonly Vector3 StagePosition = new(6000f, 0f, 6000f);

    // Set by the services template.
    public Template? reelPrefab;
    public float reelSeconds = 5f;

    private Entity? reel;
    private SponsorReel? parts;
    private Action<bool>? onEnd;
    private int shownSeconds = -1;
    private readonly List<Canvas> hiddenCanvases = new();
    private readonly List<Camera> hiddenCameras = new();
    private readonly List<Canvas> canvasScratch = new();
    private readonly List<Camera> cameraScratch = new();

    public bool IsPlaying => reel is not null;

    /// The reel on screen, while one plays.
    public SponsorReel? Reel => parts;

    /// Starts a reel; <paramref name="ended"/> later hears true when it was watched to the end and
    /// false when it was closed early. False at once (and no call) when a reel is already playing or
    /// the scene has no reel to play.
    public bool Play(Action<bool> ended)
    {
        if (reel is not null || reelPrefab is null) return false;
        reel = Scene.Instantiate(reelPrefab, StagePosition, Quaternion.Identity);
        parts = reel.GetComponent<SponsorReel>();
        if (parts is null)
        {
            Log.Warn("the sponsor reel template has no SponsorReel; nothing to play");
            Scene.Destroy(reel);
            reel = null;
            return false;
        }
        onEnd = ended;
        parts.length = reelSeconds;
        parts.elapsed = 0f;
        shownSeconds = -1;
        parts.closeButton?.onClick.AddListener(Close);
        HideEverythingElse();
        Runtime.UI.ModalScreen = reel;
        ShowProgress();
        return true;
    }

    /// Ends the reel before its time: no reward.
    public void Close() => End(watched: false);

    protected override void Update()
    {
        if (parts is null) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        parts.elapsed += Time.UnscaledDeltaTime;
        if (parts.elapsed >= parts.length)
        {
            End(watched: true);
            return;
        }
        ShowProgress();
    }

    protected override void OnDestroy()
    {
        ReleaseKeys();
        ShowEverythingElse();
    }

    private void End(bool watched)
    {
        if (reel is null) return;
        ShowEverythingElse();
        ReleaseKeys();
        Scene.Destroy(reel);
        reel = null;
        parts = null;
        var ended = onEnd;
        onEnd = null;
        ended?.Invoke(watched);
    }

    private void ReleaseKeys()
    {
        if (reel is not null && ReferenceEquals(Runtime.UI.ModalScreen, reel)) Runtime.UI.ModalScreen = null;
    }

    private void ShowProgress()
    {
        if (parts is null) return;
        var left = Math.Max(0, (int)MathF.Ceiling(parts.length - parts.elapsed));
        if (left != shownSeconds && parts.countdownText is not null)
        {
            shownSeconds = left;
            parts.countdownText.text = "REWARD IN " + left.ToString(CultureInfo.InvariantCulture);
        }
        if (parts.progressFill is not null) parts.progressFill.fillAmount = Math.Clamp(parts.elapsed / parts.length, 0f, 1f);
    }

    /// While the reel plays it is all there is on screen: the scene's other cameras and canvases are
    /// switched off (not their entities, so the HUD's countdowns and fades carry on) and back on after.
    private void HideEverythingElse()
    {
        canvasScratch.Clear();
        Scene.FindAllComponents(canvasScratch);
        foreach (var c in canvasScratch)
        {
            if (!c.IsActiveAndEnabled || IsInReel(c.Entity)) continue;
            c.Enabled = false;
            hiddenCanvases.Add(c);
        }
        cameraScratch.Clear();
        Scene.FindAllComponents(cameraScratch);
        foreach (var c in cameraScratch)
        {
            if (!c.IsActiveAndEnabled || IsInReel(c.Entity)) continue;
            c.Enabled = false;
            hiddenCameras.Add(c);
        }
    }

    private void ShowEverythingElse()
    {
        foreach (var c in hiddenCanvases) if (!c.IsDestroyed) c.Enabled = true;
        foreach (var c in hiddenCameras) if (!c.IsDestroyed) c.Enabled = true;
        hiddenCanvases.Clear();
        hiddenCameras.Clear();
    }

    private bool IsInReel(Entity e)
    {
        for (var t = e.Transform; t is not null; t = t.Parent)
            if (t.Entity == reel) return true;
        return false;
    }
}
