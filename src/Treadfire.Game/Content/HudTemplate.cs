using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;
using Treadfire.Game.Match;

namespace Treadfire.Game.Content;

/// The battle HUD (the match controller's <c>guiPrefab</c>): a screen canvas whose root carries
/// <see cref="GameButtonEvents"/>, with the in-game page (level, enemies left, Survival score, health
/// bar, pause and camera buttons, both sticks, the start prompt) and the pause, victory, defeat,
/// Survival result, continue offer and loading pages. Every button is bound to its handler here.
public static class HudTemplate
{
    public static readonly Template Template = new("BattleHud", Build);

    /// Shown until the first tap; the continue sets "TAP TO CONTINUE" in its place.
    public const string StartPrompt = "TAP TO START";
    public const string ControlsHint = "WASD / arrows: drive      Mouse: aim and fire      Esc: pause";

    private static Entity Build(Scene scene)
    {
        var root = scene.CreateEntity("BattleHud");
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpace;
        canvas.sortOrder = 10;
        var events = root.AddComponent<GameButtonEvents>();
        var t = root.Transform;

        BuildInGame(scene, t, events);
        events.pausePanel = BuildPause(scene, t, events);
        events.winPanel = BuildWin(scene, t, events);
        events.losePanel = BuildLose(scene, t, events);
        events.survivalEndPanel = BuildSurvivalEnd(scene, t, events);
        events.rewardContinuePanel = BuildContinueOffer(scene, t, events);
        events.loadingPanel = BuildLoading(scene, t);
        return root;
    }

    // ---- in-game page ----

    private static void BuildInGame(Scene scene, Transform parent, GameButtonEvents events)
    {
        var page = HudStyle.Page(scene, parent, "IngamePanel", shown: true);
        events.ingamePanel = page;
        var p = page.Transform;

        // Top left: where we are and how the tank is doing.
        var status = HudStyle.Element(scene, p, "Status").Place(Vector2.Zero, Vector2.Zero, new(20f, 20f), new(300f, 88f));
        HudStyle.Box(status, HudStyle.ChipSprite, HudStyle.ChipColor);
        var level = HudStyle.Label(scene, status.Transform, "LevelText", "world 1 level 1", 22f, HudStyle.TextColor,
            TextAnchor.MiddleLeft, bold: true);
        level.RectTransform!.Place(new(0f, 0f), new(0f, 0f), new(18f, 10f), new(264f, 30f));
        events.levelText = level;

        var heart = HudStyle.Element(scene, status.Transform, "Heart").Place(new(0f, 0f), new(0f, 0.5f), new(16f, 60f), new(24f, 24f));
        HudStyle.Box(heart, Sprite.Heart, HudStyle.Danger);
        var barBack = HudStyle.Element(scene, status.Transform, "LifeBar").Place(new(0f, 0f), new(0f, 0.5f), new(50f, 60f), new(232f, 16f));
        HudStyle.Box(barBack, HudStyle.BarSprite, HudStyle.BarBack);
        var thumbRect = HudStyle.Element(scene, barBack.Transform, "Thumb").Stretch(2f, 2f, 2f, 2f);
        var thumb = HudStyle.Box(thumbRect, HudStyle.BarSprite, HudStyle.HealthColor);
        thumb.type = ImageType.Filled;
        thumb.fillMethod = FillMethod.Horizontal;
        thumb.fillAmount = 1f;
        var lifeBar = barBack.Entity.AddComponent<LifeBar>();
        lifeBar.thumb = thumb;
        events.lifeBar = lifeBar;

        // Top centre: enemies left, and the Survival score below it.
        var enemies = HudStyle.Element(scene, p, "Enemies").Place(new(0.5f, 0f), new(0.5f, 0f), new(0f, 20f), new(200f, 56f));
        HudStyle.Box(enemies, HudStyle.ChipSprite, HudStyle.ChipColor);
        HudStyle.Label(scene, enemies.Transform, "Caption", "ENEMIES", 17f, HudStyle.MutedText, TextAnchor.MiddleLeft, bold: true)
            .RectTransform!.Stretch(20f, 0f, 70f, 0f);
        var counter = HudStyle.Label(scene, enemies.Transform, "EnemyCounterText", "0", 32f, HudStyle.TextColor, TextAnchor.MiddleRight, bold: true);
        counter.RectTransform!.Stretch(120f, 0f, 20f, 0f);
        events.enemyCounterText = counter;

        var score = HudStyle.Label(scene, p, "SurvivalScoreText", "SCORE: 0", 26f, HudStyle.Gold, bold: true, shadow: true);
        score.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0f), new(0f, 84f), new(300f, 36f));
        score.Entity.SetActive(false);
        events.survivalScoreText = score;

        // Top right: pause, and the camera view next to it.
        HudStyle.IconButton(scene, p, "PauseButton", Sprite.Pause, new(1f, 0f), new(1f, 0f), new(-20f, 20f), 64f,
            () => events.SetPaused(true));
        HudStyle.IconButton(scene, p, "CameraButton", Sprite.Camera, new(1f, 0f), new(1f, 0f), new(-96f, 20f), 64f,
            events.CameraButtonEvent);

        events.moveJoystick = JoystickWidget.Build(scene, p, JoystickSide.Left);
        events.aimJoystick = JoystickWidget.Build(scene, p, JoystickSide.Right);

        // The start prompt, with the desktop controls under it; hidden together by the first tap.
        var start = HudStyle.Label(scene, p, "StartText", StartPrompt, 56f, HudStyle.TextColor, bold: true, shadow: true);
        // Below the tank, between the sticks, so neither the tank nor the walls ahead are covered.
        start.RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 110f), new(900f, 80f));
        events.startText = start;
        var hint = HudStyle.Label(scene, start.Transform, "ControlsHint", ControlsHint, 22f, HudStyle.TextColor, shadow: true);
        hint.RectTransform!.Place(new(0.5f, 1f), new(0.5f, 0f), new(0f, 6f), new(900f, 32f));
    }

    // ---- pause ----

    private static Panel BuildPause(Scene scene, Transform parent, GameButtonEvents events)
    {
        var page = HudStyle.Page(scene, parent, "PausePanel", shown: false);
        var card = HudStyle.Card(scene, page, new(420f, 380f));
        Title(scene, card, "PAUSED", HudStyle.TextColor);
        var top = new Vector2(0.5f, 0f);
        HudStyle.TextButton(scene, card.Transform, "ResumeButton", "RESUME", Sprite.Play, HudStyle.Accent, top, new(0f, 160f), new(300f, 64f),
            events.ResumeButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "RestartButton", "RESTART", Sprite.Restart, HudStyle.Secondary, top, new(0f, 238f), new(300f, 64f),
            events.RestartButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "ExitButton", "EXIT", Sprite.Home, HudStyle.Secondary, top, new(0f, 316f), new(300f, 64f),
            events.ExitButtonEvent);
        return page;
    }

    // ---- victory ----

    private static Panel BuildWin(Scene scene, Transform parent, GameButtonEvents events)
    {
        var page = HudStyle.Page(scene, parent, "WinPanel", shown: false);
        var card = HudStyle.Card(scene, page, new(480f, 470f));
        Title(scene, card, "VICTORY!", HudStyle.Gold);
        events.earnedText = AmountRow(scene, card, "EARNED", 130f, 26f, false);
        events.lifeBonusText = AmountRow(scene, card, "LIFE BONUS", 176f, 26f, false);
        var rule = HudStyle.Element(scene, card.Transform, "Rule").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 212f), new(380f, 2f));
        HudStyle.Box(rule, null, new(1f, 1f, 1f, 0.18f));
        events.totalText = AmountRow(scene, card, "TOTAL", 250f, 34f, true);

        var top = new Vector2(0.5f, 0f);
        HudStyle.TextButton(scene, card.Transform, "NextLevelButton", "NEXT LEVEL", Sprite.ArrowRight, HudStyle.Accent, top, new(0f, 330f),
            new(380f, 64f), events.NextLevelButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "RestartButton", "RESTART", Sprite.Restart, HudStyle.Secondary, top, new(-97f, 410f),
            new(186f, 56f), events.RestartButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "ExitButton", "EXIT", Sprite.Home, HudStyle.Secondary, top, new(97f, 410f),
            new(186f, 56f), events.ExitButtonEvent);
        return page;
    }

    /// A caption on the left and a gold amount on the right; returns the amount label.
    private static Text AmountRow(Scene scene, RectTransform card, string caption, float y, float size, bool strong)
    {
        var row = HudStyle.Element(scene, card.Transform, caption.Replace(' ', '_')).Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y), new(380f, 44f));
        HudStyle.Label(scene, row.Transform, "Caption", caption, strong ? 26f : 22f, strong ? HudStyle.TextColor : HudStyle.MutedText,
            TextAnchor.MiddleLeft, bold: strong).RectTransform!.Stretch();
        var amount = HudStyle.Label(scene, row.Transform, "Amount", "$0", size, HudStyle.Gold, TextAnchor.MiddleRight, bold: true);
        amount.RectTransform!.Stretch();
        return amount;
    }

    // ---- defeat ----

    private static Panel BuildLose(Scene scene, Transform parent, GameButtonEvents events)
    {
        var page = HudStyle.Page(scene, parent, "LosePanel", shown: false);
        var card = HudStyle.Card(scene, page, new(440f, 340f));
        Title(scene, card, "DEFEAT", HudStyle.Danger);
        HudStyle.Label(scene, card.Transform, "Subtitle", "Your tank was destroyed.", 22f, HudStyle.MutedText)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 120f), new(400f, 32f));
        var top = new Vector2(0.5f, 0f);
        HudStyle.TextButton(scene, card.Transform, "RestartButton", "RESTART", Sprite.Restart, HudStyle.Accent, top, new(0f, 200f), new(300f, 64f),
            events.RestartButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "ExitButton", "EXIT", Sprite.Home, HudStyle.Secondary, top, new(0f, 278f), new(300f, 64f),
            events.ExitButtonEvent);
        return page;
    }

    // ---- Survival result ----

    private static Panel BuildSurvivalEnd(Scene scene, Transform parent, GameButtonEvents events)
    {
        var page = HudStyle.Page(scene, parent, "SurvivalEndPanel", shown: false);
        var card = HudStyle.Card(scene, page, new(440f, 360f));
        Title(scene, card, "SURVIVAL OVER", HudStyle.TextColor);
        var earned = HudStyle.Label(scene, card.Transform, "SurvivalEarnedText", "EARNED: $0", 32f, HudStyle.Gold, bold: true);
        earned.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 130f), new(400f, 44f));
        events.survivalEarnedText = earned;
        var top = new Vector2(0.5f, 0f);
        HudStyle.TextButton(scene, card.Transform, "RestartButton", "RESTART", Sprite.Restart, HudStyle.Accent, top, new(0f, 220f), new(300f, 64f),
            events.RestartButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "ExitButton", "EXIT", Sprite.Home, HudStyle.Secondary, top, new(0f, 298f), new(300f, 64f),
            events.ExitButtonEvent);
        return page;
    }

    // ---- continue offer (its buttons are wired with the continue work) ----

    private static Panel BuildContinueOffer(Scene scene, Transform parent, GameButtonEvents events)
    {
        var page = HudStyle.Page(scene, parent, "RewardContinuePanel", shown: false);
        var card = HudStyle.Card(scene, page, new(460f, 420f));
        Title(scene, card, "CONTINUE?", HudStyle.TextColor);
        var why = HudStyle.Label(scene, card.Transform, "Offer", "Watch a short video to get back into the fight with half health.",
            21f, HudStyle.MutedText);
        why.wrapping = true;
        why.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 122f), new(380f, 56f));

        var ring = HudStyle.Element(scene, card.Transform, "CounterRing").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 212f), new(100f, 100f));
        HudStyle.Box(ring, Sprite.RingOf(0.14f), HudStyle.Gold);
        var count = HudStyle.Label(scene, ring.Transform, "ContinueCounterText", "9", 48f, HudStyle.TextColor, bold: true);
        count.RectTransform!.Stretch();
        events.continueCounterText = count;

        var top = new Vector2(0.5f, 0f);
        HudStyle.TextButton(scene, card.Transform, "WatchButton", "WATCH VIDEO", Sprite.Play, HudStyle.Accent, top, new(0f, 300f),
            new(320f, 64f), null);
        HudStyle.TextButton(scene, card.Transform, "DeclineButton", "NO THANKS", null, HudStyle.Secondary, top, new(0f, 372f),
            new(320f, 50f), null);
        return page;
    }

    // ---- loading ----

    private static Panel BuildLoading(Scene scene, Transform parent)
    {
        var page = HudStyle.Page(scene, parent, "LoadingPanel", shown: false);
        HudStyle.Box(HudStyle.Element(scene, page.Transform, "Backdrop").Stretch(), null, new(0.04f, 0.06f, 0.09f, 0.94f), hit: true);
        HudStyle.Label(scene, page.Transform, "LoadingText", "LOADING...", 44f, HudStyle.TextColor, bold: true)
            .RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -10f), new(600f, 60f));
        HudStyle.Label(scene, page.Transform, "LoadingHint", "Getting the battlefield ready", 22f, HudStyle.MutedText)
            .RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 44f), new(600f, 32f));
        return page;
    }

    private static void Title(Scene scene, RectTransform card, string text, Engine.Rendering.Color color) =>
        HudStyle.Label(scene, card.Transform, "Title", text, 44f, color, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 62f), new(420f, 56f));
}
