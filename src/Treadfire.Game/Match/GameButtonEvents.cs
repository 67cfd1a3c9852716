using System.Globalization;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;
using Treadfire.Game.Combat;
using Treadfire.Game.Services;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Match;

/// The battle HUD's root component. It is the one place through which the battle reaches the HUD's
/// panels, labels, joysticks and the player's health bar (<see cref="In"/>), and it holds the
/// handlers of the HUD's buttons: pause, resume, restart, next level, exit to the menu and camera view.
/// The HUD template binds its buttons to these handlers. It also runs the continue offer that
/// settlement opens after the first Arcade defeat of a match (<see cref="ShowContinueMenu"/>): a
/// ten-second countdown on real time over the frozen battle, a rewarded video on request, and either
/// the tank back in the fight or the defeat page.
public sealed class GameButtonEvents : Behaviour
{
    // Set by the HUD template.
    public Panel? ingamePanel;
    public Panel? winPanel;
    public Panel? losePanel;
    public Panel? pausePanel;
    public Panel? loadingPanel;
    public Panel? survivalEndPanel;
    public Panel? rewardContinuePanel;
    public Text? startText;
    public Text? controlsHintText;
    public Text? levelText;
    public Text? enemyCounterText;
    public Text? survivalScoreText;
    public Text? survivalWaveText;
    public Text? continueCounterText;
    public Text? earnedText, lifeBonusText, totalText;
    public Text? survivalEarnedText;
    public Joystick? moveJoystick, aimJoystick;
    public LifeBar? lifeBar;

    /// The victory page's next-level button, and the menu button shown in its place after the
    /// campaign's last level, where no next level follows.
    public Entity? nextLevelButton;
    public Entity? finalMenuButton;

    // The continue offer: seconds left as shown, and whether a video has been asked for from it.
    public int counter = 9;
    public bool isRewardedVideoLoading;

    /// The label's text while the video is awaited.
    public const string LoadingText = "LOADING";

    /// Seconds the offer stays open without an answer.
    private const int OfferSeconds = 10;

    // Once the offer has ended (declined, timed out, no reward, or continued) nothing of it acts again:
    // a reward that turns up after the player declined would raise the tank behind the defeat page.
    private bool offerOpen;
    private Action? decreaseTimer, rewardCancel, onRewarded;

    /// The start prompt's hint in the one-stick-and-touch mode: the mouse (or a finger) aims and fires.
    public const string TouchAimingHint = "WASD / arrows or left stick: drive      Mouse or right stick: aim and fire      Esc: pause";

    /// The hint in the two-stick mode, where the mouse does not aim: the aim stick does.
    public const string TwoStickHint = "WASD / arrows or left stick: drive      Aim stick or right stick: aim and fire      Esc: pause";

    /// The hint that names the controls of a control mode ("controls" 1 is two sticks).
    public static string HintFor(bool twoSticks) => twoSticks ? TwoStickHint : TouchAimingHint;

    /// The HUD of the battle this thread is running; null outside a battle.
    public static GameButtonEvents? Instance => SceneServices.Active?.Get<GameButtonEvents>();

    /// The HUD of <paramref name="scene"/>; registered as soon as the HUD is created, so the match
    /// controller finds it before its first frame.
    public static GameButtonEvents? In(Scene scene) => scene.Services.Get<GameButtonEvents>();

    protected override void Awake()
    {
        Scene.Services.Register(this);
        decreaseTimer = DecreaseTimer;
        rewardCancel = RewardCancelButtonEvent;
        onRewarded = OnRewarded;
    }

    protected override void OnDestroy() => Scene.Services.Unregister(this);

    // ---- button handlers ----

    public void SetPaused(bool paused)
    {
        Click();
        Gameplay.In(Scene)?.SetPaused(paused);
    }

    public void ResumeButtonEvent()
    {
        Click();
        Gameplay.In(Scene)?.SetPaused(false);
    }

    /// The same battle again; the new scene starts frozen with its start prompt.
    public void RestartButtonEvent()
    {
        Click();
        // A level played from a file is an extra scene with no build index: it restarts by name.
        if (Scene.BuildIndex < 0) LoadScene(Scene.Name);
        else LoadScene(Scene.BuildIndex);
    }

    /// The scene after this one in the build; the last scene has no next level and only clicks.
    public void NextLevelButtonEvent()
    {
        var current = Scene.BuildIndex;
        Click();
        if (current < Runtime.Scenes.SceneCountInBuildSettings - 1) LoadScene(current + 1);
    }

    /// Shows the next-level button on the victory page, or the menu button in its place when the
    /// victory has no next level to lead to.
    public void OfferNextLevel(bool offered)
    {
        nextLevelButton?.SetActive(offered);
        finalMenuButton?.SetActive(!offered);
    }

    /// Back to the menu, which must run even when the battle was frozen.
    public void ExitButtonEvent()
    {
        Click();
        Time.TimeScale = 1f;
        LoadScene(0);
    }

    public void CameraButtonEvent() => Gameplay.In(Scene)?.ChangeCameraView();

    // ---- continue offer ----

    /// Opens the offer: the panel fades in, the label reads 9 and counts down once a second on real
    /// time, and after ten seconds without an answer the offer closes as declined.
    public void ShowContinueMenu()
    {
        Time.TimeScale = 1f;
        offerOpen = true;
        isRewardedVideoLoading = false;
        if (rewardContinuePanel is not null)
        {
            rewardContinuePanel.Entity.SetActive(true);
            rewardContinuePanel.takesInput = true;
            var menu = rewardContinuePanel.GetComponent<PanelFader>();
            if (menu is not null) menu.Show();
            else rewardContinuePanel.alpha = 1f;
        }
        counter = OfferSeconds - 1;
        SetCounterText(counter.ToString(CultureInfo.InvariantCulture));
        for (int second = 1; second < OfferSeconds; second++)
            Runtime.Tweens.DelayedCall(second, decreaseTimer!).SetUpdate(unscaled: true).SetTarget(Entity);
        Runtime.Tweens.DelayedCall(OfferSeconds, rewardCancel!).SetUpdate(unscaled: true).SetTarget(Entity);
    }

    public void DecreaseTimer()
    {
        counter -= 1;
        SetCounterText(counter.ToString(CultureInfo.InvariantCulture));
        Log.Info("continue offer: " + counter.ToString(CultureInfo.InvariantCulture) + " s left");
    }

    /// The watch button: asks for one video (a second press while it is awaited does nothing) and
    /// stops the countdown, so the offer cannot time out while the video loads or plays.
    public void RewardContinueButtonEvent()
    {
        Log.Info("continue offer: watch pressed");
        if (isRewardedVideoLoading || !offerOpen) return;
        isRewardedVideoLoading = true;
        Runtime.Tweens.Kill(Entity);
        AdController.In(Scene)?.WatchRewardedVideo(onRewarded, rewardCancel);
        SetCounterText(LoadingText);
    }

    /// The video was watched: the panel goes at once and the match continues from the spawn.
    public void OnRewarded()
    {
        if (!offerOpen) return;
        offerOpen = false;
        isRewardedVideoLoading = false;
        rewardContinuePanel?.Entity.SetActive(false);
        Gameplay.In(Scene)?.ContinueGame();
    }

    /// The decline button, the end of the countdown and a video without a reward: the offer fades
    /// out and the defeat page fades in, once.
    public void RewardCancelButtonEvent()
    {
        if (!offerOpen) return;
        offerOpen = false;
        Runtime.Tweens.Kill(Entity);
        // Declined while the video was still on its way: give the request up, so no video opens over
        // the defeat page.
        var ads = AdController.In(Scene);
        if (isRewardedVideoLoading && ads is not null && ads.State is AdState.Loading or AdState.WaitingFallback) ads.RewardCancel();
        isRewardedVideoLoading = false;
        if (rewardContinuePanel is not null)
        {
            rewardContinuePanel.takesInput = false;
            var menu = rewardContinuePanel.GetComponent<PanelFader>();
            if (menu is not null) menu.Hide();
            else rewardContinuePanel.alpha = 0f;
        }
        Gameplay.In(Scene)?.ShowLooseScren();
    }

    private void SetCounterText(string value)
    {
        if (continueCounterText is not null) continueCounterText.text = value;
    }

    private void Click()
    {
        var gameplay = Gameplay.In(Scene);
        gameplay?.PlaySound(gameplay.clickSound);
    }

    private void LoadScene(int scene)
    {
        ShowLoading();
        Runtime.Scenes.LoadScene(scene);
    }

    private void LoadScene(string scene)
    {
        ShowLoading();
        Runtime.Scenes.LoadScene(scene);
    }

    private void ShowLoading()
    {
        // Hide the one result or pause panel that is fully shown, so the loading panel is not drawn over it.
        var shown = FullyShown(pausePanel) ?? FullyShown(winPanel) ?? FullyShown(losePanel);
        if (shown is not null)
        {
            shown.alpha = 0f;
            shown.takesInput = false;
        }
        if (loadingPanel is not null)
        {
            loadingPanel.Entity.SetActive(true);
            loadingPanel.alpha = 1f;
        }
    }

    private static Panel? FullyShown(Panel? panel) => panel is not null && panel.alpha == 1f ? panel : null;
}
