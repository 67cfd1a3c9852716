using Treadfire.Engine.Core;
using Treadfire.Engine.UI;
using Treadfire.Game.Combat;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Match;

/// The battle HUD's root component. It is the one place through which the battle reaches the HUD's
/// panels, labels, joysticks and the player's health bar (<see cref="In"/>), and it holds the
/// handlers of the HUD's buttons: pause, resume, restart, next level, exit to the menu and camera view.
/// The HUD template binds its buttons to these handlers; no game code calls them.
public sealed class GameButtonEvents : Behaviour
{
    // The engine keeps exactly one scene loaded at a time.
    private const int LoadedScenes = 1;

    // Set by the HUD template.
    public Panel? ingamePanel;
    public Panel? winPanel;
    public Panel? losePanel;
    public Panel? pausePanel;
    public Panel? loadingPanel;
    public Panel? survivalEndPanel;
    public Panel? rewardContinuePanel;
    public Text? startText;
    public Text? levelText;
    public Text? enemyCounterText;
    public Text? survivalScoreText;
    public Text? survivalWaveText;
    public Text? continueCounterText; // the continue offer's countdown; the offer is wired with the continue work
    public Text? earnedText, lifeBonusText, totalText;
    public Text? survivalEarnedText;
    public Joystick? moveJoystick, aimJoystick;
    public LifeBar? lifeBar;

    /// The HUD of the battle this thread is running; null outside a battle.
    public static GameButtonEvents? Instance => SceneServices.Active?.Get<GameButtonEvents>();

    /// The HUD of <paramref name="scene"/>; registered as soon as the HUD is created, so the match
    /// controller finds it before its first frame.
    public static GameButtonEvents? In(Scene scene) => scene.Services.Get<GameButtonEvents>();

    protected override void Awake() => Scene.Services.Register(this);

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
        Log.Info("current " + current);
        Log.Info("total " + (LoadedScenes - 1));
        Click();
        if (current < Runtime.Scenes.SceneCountInBuildSettings - 1) LoadScene(current + 1);
    }

    /// Back to the menu, which must run even when the battle was frozen.
    public void ExitButtonEvent()
    {
        Click();
        Time.TimeScale = 1f;
        LoadScene(0);
    }

    public void CameraButtonEvent() => Gameplay.In(Scene)?.ChangeCameraView();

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
