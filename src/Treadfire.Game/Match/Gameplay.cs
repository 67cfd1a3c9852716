using System.Collections;
using System.Numerics;
using System.Text.Json;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Sequences;
using Treadfire.Engine.UI;
using Treadfire.Game.Cameras;
using Treadfire.Game.Combat;
using Treadfire.Game.Enemies;
using Treadfire.Game.Profile;
using Treadfire.Game.Sounds;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Match;

/// The match controller: exactly one lives in every battle scene. It creates the player's tank and the
/// battle HUD when the scene is created, keeps everything frozen until the first tap, runs the match
/// states (playing, paused, over, waiting for a tap), counts the enemies still alive, collects the money
/// earned and decides victory and defeat. It also owns the two camera views.
///
/// Enemies, HUD buttons and the continue offer reach it through <see cref="Instance"/>; the tank and
/// its weapons find it in the scene. The battle scene builder creates it and fills its fields.
public sealed partial class Gameplay : Behaviour, IDumpSource, IBattleState
{
    public enum GameState
    {
        Playing = 0,
        Paused = 1,
        GameOver = 2,
        None = 3,
    }

    public enum GameMode
    {
        Arcade = 0,
        Survival = 1,
    }

    public enum CompleteAction
    {
        UnlockNewLevel = 0,
        UnlockNewWorld = 1,
        None = 2,
    }

    /// Name of the game-over sequence, so a defeat can stop a pending victory by it.
    private const string GameOverSequence = "ShowGameOver";

    // Set per scene by the battle scene builder.
    public Entity? spawnPoint;
    public Template[] playerPrefabs = Array.Empty<Template>();
    public Template[] enemyPrefabs = Array.Empty<Template>();
    public Template? guiPrefab;
    public Template? scoreCanvasPrefab;
    public int level = 1;
    public int world = 1;
    public CompleteAction completeAction = CompleteAction.UnlockNewLevel;

    /// The mode the level itself is built for (its file's header): arenas play Survival, campaign
    /// levels Arcade.
    public GameMode levelMode = GameMode.Arcade;
    public Template? spawnEnemyEffect;
    public Template? healthKitPrefab;
    public AudioSource? winSound;
    public AudioSource? looseSound;
    public AudioSource? clickSound;
    public Entity? lifeSpawnPoint;

    /// The level's own name from its file, shown after its number in the HUD; null for none.
    public string? levelName;

    /// A level played from a file outside the campaign: its settlement shows the result but writes
    /// nothing to the profile (no money, rating, unlock or high score), so an edited file can neither
    /// open the campaign nor mint money.
    public bool customLevel;

    /// The controller of the battle this thread is running; null outside a battle. Code inside a scene
    /// asks its own scene (<see cref="In"/>), so a controller never outlives its battle.
    public static Gameplay? Instance => SceneServices.Active?.Get<Gameplay>();

    /// The controller of <paramref name="scene"/>, or null when it holds none.
    public static Gameplay? In(Scene scene) => scene.Services.Get<Gameplay>();

    // Run-time state.
    public Entity? player;
    public Panel? ingamePanel, winPanel, losePanel, pausePanel, loadingPanel, survivalEndPanel;
    public Text? startText, enemyCounterText, survivalScoreText, survivalWaveText;
    public int moneyScore;
    public int survivalScore;
    public GameMode gameMode = GameMode.Arcade;
    public int survivalWave;
    public Vector3[] enemySpawnPoints = Array.Empty<Vector3>();
    public GameState currentGameState = GameState.None;
    public int enemiesLeft;
    public CameraFollow? camFollow;
    public bool canContinue = true;
    public int currentView = 2;

    /// The battle music: the sound source on the controller's own entity, if any.
    private AudioSource? music;

    /// The music's clip while the sound bank is still making it; the music starts once it arrives
    /// if the battle is running with music on by then.
    public LateClip? lateMusic;


    // ---- creation ----

    protected override void Awake()
    {
        Scene.Services.Register(this);
        Scene.Services.Register<IBattleState>(this);
        BattleEvents.Of(Scene).FighterDied += OnFighterDied;
        Time.TimeScale = 0f;
        music = GetComponent<AudioSource>();
        enemiesLeft = CountPlacedEnemies();
        CreatePlayer();
        var follow = Scene.FindObjectOfType<CameraFollow>();
        if (follow is not null && player is not null) follow.target = player;
        if (guiPrefab is not null) Scene.Instantiate(guiPrefab, Vector3.Zero, Quaternion.Identity);
        HandHudToPlayer();
    }

    protected override void OnDestroy()
    {
        Scene.Services.Unregister(this);
        Scene.Services.Unregister<IBattleState>(this);
        BattleEvents.Of(Scene).FighterDied -= OnFighterDied;
    }

    /// The player's tank takes its sticks and its health bar from the HUD; a tank wired by hand keeps
    /// its own sticks.
    private void HandHudToPlayer()
    {
        var tank = player?.GetComponent<TankController>();
        var hud = GameButtonEvents.In(Scene);
        if (tank is null || hud is null) return;
        tank.leftJoystick ??= hud.moveJoystick;
        tank.rightJoystick ??= hud.aimJoystick;
        tank.lifeBar ??= hud.lifeBar;
    }

    /// The player's tank's health, or null without a tank.
    public Health? PlayerHealth => player?.GetComponent<TankController>()?.Health;

    /// Deaths are the match's business: every enemy counts off and pays, the player's tank loses the match.
    private void OnFighterDied(FighterDeath death)
    {
        if (death.Side == Side.Enemy)
        {
            DecreaseEnemiesCount();
            AddScore(death.Reward, death.Position);
        }
        else if (death.Side == Side.Player)
        {
            SetGameOver(false, 1.5f);
        }
    }

    /// The enemies placed in the level: the active enemy controllers of the scene.
    private int CountPlacedEnemies() => Scene.CountObjectsOfType<EnemyAI>();

    private void CreatePlayer()
    {
        if (playerPrefabs.Length == 0) return;
        var selected = ProfileKeys.SelectedTank.Get(Store);
        if (selected < 0 || selected >= playerPrefabs.Length)
        {
            // The garage never writes such a value; an edited or old profile might.
            Log.Warn($"selected_tank {selected} is not a tank of the garage (0..{playerPrefabs.Length - 1}); using tank 0");
            selected = 0;
        }
        var position = spawnPoint?.Transform.Position ?? Vector3.Zero;
        var rotation = spawnPoint?.Transform.Rotation ?? Quaternion.Identity;
        player = Scene.Instantiate(playerPrefabs[selected], position, rotation);
    }

    // ---- before the first frame ----

    protected override void Start()
    {
        var hud = GameButtonEvents.In(Scene);
        if (hud is not null)
        {
            ingamePanel = hud.ingamePanel;
            winPanel = hud.winPanel;
            losePanel = hud.losePanel;
            pausePanel = hud.pausePanel;
            loadingPanel = hud.loadingPanel;
            survivalEndPanel = hud.survivalEndPanel;
            startText = hud.startText;
            if (startText is not null) startText.text = StartPrompt(afterContinue: false);
            enemyCounterText = hud.enemyCounterText;
            survivalScoreText = hud.survivalScoreText;
            survivalWaveText = hud.survivalWaveText;
        }
        SetText(enemyCounterText, enemiesLeft.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The start prompt names the controls of the player's control mode.
        SetText(hud?.controlsHintText, GameButtonEvents.HintFor(ProfileKeys.Controls.IsOne(Store)));

        // The stored mode is what the menu chose; a battle started some other way (a build index on the
        // command line, an edited profile) may not fit it, and then plays its own mode, leaving the
        // stored one as it is.
        var mode = ProfileKeys.Mode.Get(Store);
        if (mode != (int)levelMode)
            Log.Info($"mode {mode} does not fit this {levelMode} battle; playing it as {levelMode}, the stored mode stays");
        gameMode = levelMode;
        if (gameMode == GameMode.Survival)
        {
            SetText(hud?.levelText, WithName("survival level"));
            survivalScoreText?.Entity.SetActive(true);
            survivalWaveText?.Entity.SetActive(true);
            InitSurvivalMode();
        }
        else
        {
            SetText(hud?.levelText, WithName(customLevel ? "custom level" : "world " + world + " level " + level));
        }

        camFollow = Scene.FindObjectOfType<CameraFollow>();
        SetUpZoom();
        // Start one view off the remembered one, so the switch below lands on it.
        currentView = ProfileKeys.CameraView.Get(Store) == 2 ? 1 : 2;
        SwitchCameraView();

        // A match that starts offline never offers the continue video.
        if (!Runtime.Network.IsReachable) canContinue = false;
    }

    // ---- each frame ----

    protected override void Update()
    {
        if (lateMusic is not null && music is not null && lateMusic.TryDeliver(music))
        {
            lateMusic = null;
            if (currentGameState == GameState.Playing && SoundSettings.MusicOn(Store)) ResumeMusic();
        }
        switch (currentGameState)
        {
            case GameState.None:
                if (Input.PrimaryPointerDown || StartKeyPressed() || StartPadPressed()) BeginPlay();
                break;
            case GameState.Playing:
                // A battle does not go on behind the player's back when another window takes over.
                if ((PausePressed() && !SettingsOpen()) || (!Runtime.Screen.HasFocus && Runtime.Settings.PauseWhenUnfocused)) SetPaused(true);
                else if (Runtime.Settings.GetBinding(BindingAction.CameraView).WasPressed(Input)) ChangeCameraView();
                break;
            case GameState.Paused:
                // The settings opened from the pause page take the back key while they show.
                if (PausePressed() && !SettingsOpen()) SetPaused(false);
                break;
        }
    }

    /// The pause binding, and Escape, which is every screen's back key.
    private bool PausePressed() => Input.GetKeyDown(Key.Escape) || Runtime.Settings.GetBinding(BindingAction.Pause).WasPressed(Input);

    private bool SettingsOpen() => Runtime.UI.HasModalScreen;

    /// A gamepad starts (and continues) a frozen battle with Start or A, as a tap does.
    private bool StartPadPressed() => Input.GetPadButtonDown(PadButton.Start) || Input.GetPadButtonDown(PadButton.South);

    /// On the desktop a frozen battle also starts with Space, Enter or any drive key.
    private bool StartKeyPressed()
    {
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) return true;
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)) return true;
        var settings = Runtime.Settings;
        return settings.GetBinding(BindingAction.DriveUp).WasPressed(Input) || settings.GetBinding(BindingAction.DriveDown).WasPressed(Input)
            || settings.GetBinding(BindingAction.DriveLeft).WasPressed(Input) || settings.GetBinding(BindingAction.DriveRight).WasPressed(Input);
    }

    /// The prompt of the frozen start, and of the wait after a continue: "tap" on a touch screen,
    /// the desktop's own words otherwise.
    public string StartPrompt(bool afterContinue) => Input.TouchScreen
        ? (afterContinue ? ContinuePromptTouch : StartPromptTouch)
        : (afterContinue ? ContinuePromptDesktop : StartPromptDesktop);

    public const string StartPromptTouch = "TAP TO START";
    public const string StartPromptDesktop = "CLICK OR PRESS SPACE TO START";
    public const string ContinuePromptTouch = "TAP TO CONTINUE";
    public const string ContinuePromptDesktop = "CLICK OR PRESS SPACE TO CONTINUE";

    // The frame whose input started the battle: it starts the battle and nothing more.
    private long startedFrame = -1;

    private void BeginPlay()
    {
        startedFrame = Time.FrameCount;
        currentGameState = GameState.Playing;
        startText?.Entity.SetActive(false);
        Time.TimeScale = 1f;
        if (music is not null && SoundSettings.MusicOn(Store)) ResumeMusic();
    }

    private void ResumeMusic()
    {
        if (music is null) return;
        // A paused track picks up where it stopped; otherwise it starts from the top.
        if (music.IsPaused) music.UnPause();
        else if (!music.IsPlaying) music.Play();
    }

    // ---- queries ----

    public bool isPlaying() => currentGameState == GameState.Playing;

    /// The player's controls are live once the battle has left its frozen start, from the frame after
    /// the one whose click, key or button started it: that input starts the battle and nothing more.
    public bool ReadsPlayerControls => currentGameState != GameState.None && Time.FrameCount != startedFrame;
    public bool isEnded() => currentGameState == GameState.GameOver;
    public GameState getGameState() => currentGameState;
    public void SetGameState(GameState newGameState) => currentGameState = newGameState;

    // ---- pause ----

    /// Switches the pause menu on or off at once (no fades): the back key and the HUD's buttons call it.
    public void SetPaused(bool paused)
    {
        if (paused)
        {
            if (ingamePanel is not null)
            {
                ingamePanel.takesInput = false;
                ingamePanel.alpha = 0f;
            }
            if (pausePanel is not null)
            {
                pausePanel.Entity.SetActive(true);
                pausePanel.alpha = 1f;
                pausePanel.takesInput = true;
            }
            Time.TimeScale = 0f;
            if (music is not null && SoundSettings.MusicOn(Store)) music.Pause();
            currentGameState = GameState.Paused;
        }
        else
        {
            if (pausePanel is not null)
            {
                pausePanel.alpha = 0f;
                pausePanel.takesInput = false;
                pausePanel.Entity.SetActive(false);
            }
            if (ingamePanel is not null)
            {
                ingamePanel.takesInput = true;
                ingamePanel.alpha = 1f;
            }
            Time.TimeScale = 1f;
            if (music is not null && SoundSettings.MusicOn(Store)) ResumeMusic();
            currentGameState = GameState.Playing;
        }
    }

    /// Plays a sound effect when sound is switched on; the setting is read now, so a change in the
    /// options is heard at once.
    public void PlaySound(AudioSource? sound) => SoundSettings.PlayEffect(Store, sound);

    // ---- enemies and money ----

    /// Once for every enemy destroyed (its death event).
    public void DecreaseEnemiesCount()
    {
        enemiesLeft--;
        SetText(enemyCounterText, enemiesLeft.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (enemiesLeft == 0)
        {
            if (gameMode == GameMode.Survival)
            {
                TryShowBonus();
                CreateSurvivalWave();
            }
            else
            {
                SetGameOver(true, 0f);
            }
        }
        AddSurvivalScore();
    }

    /// Right after <see cref="DecreaseEnemiesCount"/> for every enemy destroyed, with its reward: the money
    /// is counted and a "+15$" floats where the enemy was for two seconds of game time.
    public void AddScore(int value, Vector3 position)
    {
        moneyScore += value;
        if (scoreCanvasPrefab is null) return;
        var label = Scene.Instantiate(scoreCanvasPrefab, position, Quaternion.Identity);
        var text = label.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.text = "+" + value + "$";
        // A gentle rise so consecutive rewards do not sit on top of each other.
        var t = label.Transform;
        var startY = t.Position.Y;
        Runtime.Tweens.To(() => t.Position.Y - startY, y => t.Position = new Vector3(t.Position.X, startY + y, t.Position.Z), 1f, 2f)
            .SetTarget(label);
        Scene.Destroy(label, 2f);
    }

    // ---- end of the match ----

    /// Decides the end of the match. A victory after a decided end is ignored; a defeat while a victory
    /// is still being settled turns it into a defeat. <paramref name="afterSeconds"/> is not used: the
    /// delays of the end are fixed in the game-over sequence.
    public void SetGameOver(bool isWin, float afterSeconds)
    {
        _ = afterSeconds;
        if (currentGameState == GameState.GameOver)
        {
            if (isWin) return;
            StopCoroutine(GameOverSequence);
            if (winPanel is not null)
            {
                winPanel.Entity.SetActive(true);
                winPanel.alpha = 0f;
                winPanel.takesInput = false;
                winPanel.Entity.SetActive(false);
            }
        }
        else
        {
            currentGameState = GameState.GameOver;
        }
        StartCoroutine(GameOverSequence, ShowGameOver(isWin));
    }

    /// After a watched video: the tank goes back to the spawn, facing the world's forward, with half
    /// health; the match waits for a tap again. Money, enemies and their count stay as they were.
    public void ContinueGame()
    {
        // A video answered before the defeat sequence froze the game must not have it freeze the
        // continued match later.
        StopCoroutine(GameOverSequence);
        if (player is not null)
        {
            player.Transform.Position = spawnPoint?.Transform.Position ?? Vector3.Zero;
            player.Transform.Rotation = Quaternion.Identity;
            player.GetComponent<TankController>()?.Restore();
        }
        if (ingamePanel is not null)
        {
            ingamePanel.takesInput = true;
            ingamePanel.alpha = 1f;
        }
        if (startText is not null)
        {
            startText.Entity.SetActive(true);
            startText.text = StartPrompt(afterContinue: true);
        }
        canContinue = false;
        currentGameState = GameState.None;
    }

    // ---- camera views ----

    /// Toggles between the wide view 1 and the close view 2; the follow camera eases over 0.2 s of game
    /// time, so a switch made while frozen completes once play runs.
    public void ChangeCameraView()
    {
        if (SwitchCameraView()) ProfileKeys.CameraView.Set(Store, currentView);
    }

    private bool SwitchCameraView()
    {
        if (currentView == 2) currentView = 1;
        else if (currentView == 1) currentView = 2;
        else return false;
        camFollow?.TweenToView(currentView);
        return true;
    }

    /// The wheel zoom comes from the profile and goes back to it whenever the player turns the wheel.
    private void SetUpZoom()
    {
        if (camFollow is null) return;
        camFollow.SetZoom(ProfileKeys.CameraZoom.Get(Store) / 100f);
        camFollow.zoomWithWheel = true;
        camFollow.ZoomChanged += z => ProfileKeys.CameraZoom.Set(Store, (int)MathF.Round(z * 100f));
    }

    public void UpdateCameraDistance(float distance)
    {
        if (camFollow is not null) camFollow.distance = distance;
    }

    public void UpdateCameraHeight(float height)
    {
        if (camFollow is not null) camFollow.height = height;
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.text = value;
    }

    // ---- dump ----

    /// The "game" object of the automation dump: match state, money, the player's tank and every HUD panel.
    public void WriteDump(Utf8JsonWriter w)
    {
        w.WriteString("gameState", currentGameState.ToString());
        w.WriteString("gameMode", gameMode.ToString());
        w.WriteNumber("enemiesLeft", enemiesLeft);
        w.WriteNumber("moneyScore", moneyScore);
        w.WriteNumber("survivalScore", survivalScore);
        w.WriteNumber("survivalWave", survivalWave);
        w.WriteBoolean("canContinue", canContinue);
        w.WriteNumber("currentView", currentView);
        w.WriteString("continueCounter", GameButtonEvents.In(Scene)?.continueCounterText?.text ?? "");

        w.WriteStartObject("player");
        var tank = player?.GetComponent<TankController>();
        if (player is not null && tank is not null)
        {
            w.WriteNumber("health", tank.health);
            w.WriteNumber("maxHealth", tank.Health.Maximum);
            w.WriteBoolean("isAlive", tank.isAlive);
            WriteVector(w, "position", player.Transform.Position);
            w.WriteNumber("bodyYaw", Round(tank.body.Transform.EulerAngles.Y));
            w.WriteNumber("cannonYaw", Round(tank.cannonRoot.Transform.EulerAngles.Y));
        }
        w.WriteEndObject();

        w.WriteStartObject("panels");
        var hud = GameButtonEvents.In(Scene);
        WritePanel(w, "ingamePanel", ingamePanel ?? hud?.ingamePanel);
        WritePanel(w, "pausePanel", pausePanel ?? hud?.pausePanel);
        WritePanel(w, "winPanel", winPanel ?? hud?.winPanel);
        WritePanel(w, "losePanel", losePanel ?? hud?.losePanel);
        WritePanel(w, "survivalEndPanel", survivalEndPanel ?? hud?.survivalEndPanel);
        WritePanel(w, "loadingPanel", loadingPanel ?? hud?.loadingPanel);
        WritePanel(w, "rewardContinuePanel", hud?.rewardContinuePanel);
        w.WriteEndObject();
    }

    private static void WritePanel(Utf8JsonWriter w, string name, Panel? panel)
    {
        if (panel is null) return;
        w.WriteStartObject(name);
        w.WriteBoolean("active", panel.Entity.ActiveInHierarchy);
        w.WriteNumber("alpha", Round(panel.alpha));
        w.WriteBoolean("takesInput", panel.takesInput);
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    private static double Round(float f) => Math.Round(f, 3);

    private string WithName(string levelText) => string.IsNullOrEmpty(levelName) ? levelText : levelText + ": " + levelName;
}
