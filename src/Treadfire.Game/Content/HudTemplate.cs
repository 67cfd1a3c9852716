/*
 * Builds the entity tree of the battle HUD and wires it to the GameButtonEvents on its root. Build
 * creates that component first, then runs one builder per page; the builders bind buttons to its
 * methods and store in it the panels and labels that change during play. Pages hang side by side
 * under the root, and the in-game page is built first so the others lie over it. Positions are in
 * canvas units with y growing downward, so an anchor of (0.5, 0) is the top middle of the parent.
 * Amounts, counts and level names written here are only starting texts.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Combat;
using Treadfire.Game.Match;

namespace Treadfire.Game.Content;

/// The battle HUD (the match controller's <c>guiPrefab</c>): a screen canvas whose root carries
/// <see cref="GameButtonEvents"/>, with the in-game page (level, enemies left, Survival score, health
/// bar, pause and camera buttons, both sticks, the start prompt) and the pause, victory, defeat,
/// Survival result, continue offer and loading pages. Every button is bound to its handler here. The
/// in-game, result and offer pages carry a <see cref="PanelFader"/>, through which the battle fades them.
public static class HudTemplate
{
    /// <summary>
    /// Only the method is handed over, since Build needs a scene to create its entities in; the
    /// name matches the root entity's.
    /// </summary>
    public static readonly Template Template = new("BattleHud", Build);

    /// Shown until the first tap; the continue sets "TAP TO CONTINUE" in its place.
    public const string StartPrompt = "TAP TO START";
    /// The start prompt's hint until the match sets the one of the player's control mode.
    public const string ControlsHint = GameButtonEvents.TouchAimingHint;

    /// <summary>
    /// Returns the root with every page attached. The sibling order set by the calls below is also
    /// the layering, so moving a call changes what covers what.
    /// </summary>
    private static Entity Build(Scene scene)
    {
        var root = scene.CreateEntity("BattleHud");
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpace;
        canvas.sortOrder = 10;
        // Has to exist before any page is built: the builders write references into it and take
        // its methods as click handlers.
        var events = root.AddComponent<GameButtonEvents>();
        var t = root.Transform;

        // Stores its own panel in events, because it fills in many other references as well; the
        // remaining builders return their panel to be stored here.
        BuildInGame(scene, t, events);
        events.pausePanel = BuildPause(scene, t, events);
        events.winPanel = BuildWin(scene, t, events);
        events.losePanel = BuildLose(scene, t, events);
        events.survivalEndPanel = BuildSurvivalEnd(scene, t, events);
        events.rewardContinuePanel = BuildContinueOffer(scene, t, events);
        // Built last so its backdrop covers every other page. It gets no events because it has no
        // button and no label to hand over.
        events.loadingPanel = BuildLoading(scene, t);
        return root;
    }

    // ---- in-game page ----

    private static void BuildInGame(Scene scene, Transform parent, GameButtonEvents events)
    {
        // The one page that starts active, opaque and taking input; the other six start inactive
        // with alpha 0.
        var page = FadedPage(scene, parent, "IngamePanel", shown: true);
        events.ingamePanel = page;
        var p = page.Transform;

        // Edge markers for enemies out of sight, under every panel of the page.
        var markerLayer = HudStyle.Element(scene, p, "EnemyMarkers").Stretch();
        // The markers get their obstacle list further down, once the panels and sticks it names
        // exist.
        var markers = markerLayer.Entity.AddComponent<EnemyMarkers>();
        markers.container = markerLayer;

        // A hit on the player: red edges and an arrow to the shooter, over the field and under the panels.
        BuildHitFeedback(scene, p);

        // Top left: where we are and how the tank is doing.
        // Wide enough for the longest level number and name.
        var status = HudStyle.Element(scene, p, "Status").Place(Vector2.Zero, Vector2.Zero, new(20f, 20f), new(460f, 88f));
        HudStyle.Box(status, HudStyle.ChipSprite, HudStyle.ChipColor);
        // The label spans x 18 to 442 in the 460 wide chip, so both sides keep an 18 unit margin,
        // and y 10 to 40, which leaves the lower half to the health bar.
        var level = HudStyle.Label(scene, status.Transform, "LevelText", "world 1 level 1", 20f, HudStyle.TextColor,
            TextAnchor.MiddleLeft, bold: true);
        level.wrapping = false;
        level.RectTransform!.Place(new(0f, 0f), new(0f, 0f), new(18f, 10f), new(424f, 30f));
        events.levelText = level;

        // Heart and bar share y 60 with a vertically centred pivot, so they line up despite
        // different heights: the heart covers 48 to 72 and the bar 52 to 68.
        var heart = HudStyle.Element(scene, status.Transform, "Heart").Place(new(0f, 0f), new(0f, 0.5f), new(16f, 60f), new(24f, 24f));
        HudStyle.Box(heart, Sprite.Heart, HudStyle.Danger);
        var barBack = HudStyle.Element(scene, status.Transform, "LifeBar").Place(new(0f, 0f), new(0f, 0.5f), new(50f, 60f), new(232f, 16f));
        HudStyle.Box(barBack, HudStyle.BarSprite, HudStyle.BarBack);
        // Inset by 2 on each side, which leaves the backing visible as a thin frame around a 228
        // by 12 fill.
        var thumbRect = HudStyle.Element(scene, barBack.Transform, "Thumb").Stretch(2f, 2f, 2f, 2f);
        var thumb = HudStyle.Box(thumbRect, HudStyle.BarSprite, HudStyle.HealthColor);
        // As a horizontally filled image the thumb keeps its rectangle and shows only a share of
        // it: fillAmount 1 is the whole 228 units, 0.5 would be 114.
        thumb.type = ImageType.Filled;
        thumb.fillMethod = FillMethod.Horizontal;
        thumb.fillAmount = 1f;
        var lifeBar = barBack.Entity.AddComponent<LifeBar>();
        lifeBar.thumb = thumb;
        events.lifeBar = lifeBar;

        // Top centre: enemies left, and the Survival score below it.
        var enemies = HudStyle.Element(scene, p, "Enemies").Place(new(0.5f, 0f), new(0.5f, 0f), new(0f, 20f), new(200f, 56f));
        HudStyle.Box(enemies, HudStyle.ChipSprite, HudStyle.ChipColor);
        // In the 200 wide chip the caption's box runs from x 20 to 130 and the counter's from 120
        // to 180. They overlap by 10 units, but the texts are aligned to opposite sides.
        HudStyle.Label(scene, enemies.Transform, "Caption", "ENEMIES", 17f, HudStyle.MutedText, TextAnchor.MiddleLeft, bold: true)
            .RectTransform!.Stretch(20f, 0f, 70f, 0f);
        var counter = HudStyle.Label(scene, enemies.Transform, "EnemyCounterText", "0", 32f, HudStyle.TextColor, TextAnchor.MiddleRight, bold: true);
        counter.RectTransform!.Stretch(120f, 0f, 20f, 0f);
        events.enemyCounterText = counter;
        counter.Entity.AddComponent<EnemyCounterBlink>();

        // Survival: the score, and the wave beside it.
        var score = HudStyle.Label(scene, p, "SurvivalScoreText", "SCORE: 0", 26f, HudStyle.Gold, TextAnchor.MiddleRight, bold: true, shadow: true);
        score.RectTransform!.Place(new(0.5f, 0f), new(1f, 0f), new(-12f, 84f), new(240f, 36f));
        // Score and wave start switched off, and events keeps the references through which they
        // can be switched on for Survival.
        score.Entity.SetActive(false);
        events.survivalScoreText = score;
        var wave = HudStyle.Label(scene, p, "SurvivalWaveText", "WAVE 1", 26f, HudStyle.TextColor, TextAnchor.MiddleLeft, bold: true, shadow: true);
        wave.RectTransform!.Place(new(0.5f, 0f), new(0f, 0f), new(12f, 84f), new(240f, 36f));
        wave.Entity.SetActive(false);
        events.survivalWaveText = wave;

        // Top right: pause, and the camera view next to it.
        var pause = HudStyle.IconButton(scene, p, "PauseButton", Sprite.Pause, new(1f, 0f), new(1f, 0f), new(-20f, 20f), 64f,
            () => events.SetPaused(true));
        // Pivoted at its right edge like the pause button, which covers 84 to 20 units from the
        // screen's right side. An offset of -96 therefore leaves a gap of 12 between the two.
        var view = HudStyle.IconButton(scene, p, "CameraButton", Sprite.Camera, new(1f, 0f), new(1f, 0f), new(-96f, 20f), 64f,
            events.CameraButtonEvent);

        // Floating labels fade out where they would slide under these; edge markers go round them.
        RectTransform[] topPanels =
        [
            status, enemies, pause.Entity.GetComponent<RectTransform>()!, view.Entity.GetComponent<RectTransform>()!,
            score.RectTransform!, wave.RectTransform!,
        ];
        // Holds the six top panels, including score and wave while they are switched off, so the
        // list needs no rebuilding when those appear.
        page.Entity.AddComponent<WorldLabelClearance>().panels = topPanels;
        // The markers start from the same array. The longer list below is a new array of eight,
        // not a change to this one, so the label clearance keeps its six and the sticks count for
        // the markers only.
        markers.panels = topPanels;

        // The sticks must be built before the markers' list is extended, because that list reads
        // their rectangles.
        events.moveJoystick = JoystickWidget.Build(scene, p, JoystickSide.Left);
        events.aimJoystick = JoystickWidget.Build(scene, p, JoystickSide.Right);
        // The sticks' circles are kept clear of markers as well (a hidden aim stick does not count).
        markers.panels =
        [
            .. markers.panels,
            events.moveJoystick.Entity.GetComponent<RectTransform>()!, events.aimJoystick.Entity.GetComponent<RectTransform>()!,
        ];

        // The start prompt, with the desktop controls under it; hidden together by the first tap.
        var start = HudStyle.Label(scene, p, "StartText", StartPrompt, 56f, HudStyle.TextColor, bold: true, shadow: true);
        // Below the tank, between the sticks, so neither the tank nor the walls ahead are covered.
        start.RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 110f), new(900f, 80f));
        events.startText = start;
        // A child of the start text, so switching off that one entity hides both, and moving the
        // prompt moves the hint.
        var hint = HudStyle.Label(scene, start.Transform, "ControlsHint", ControlsHint, 22f, HudStyle.TextColor, shadow: true);
        // Hangs from the prompt's bottom edge with a gap of 6: the prompt covers 70 to 150 below
        // the screen's middle, the hint 156 to 188.
        hint.RectTransform!.Place(new(0.5f, 1f), new(0.5f, 0f), new(0f, 6f), new(900f, 32f));
        events.controlsHintText = hint;
    }

    /// <summary>
    /// Creates a full-screen layer whose PlayerHitFeedback receives two separate parts, the red rim
    /// and the arrow. It must be called after the markers and before the status chip to keep its
    /// place between them.
    /// </summary>
    private static void BuildHitFeedback(Scene scene, Transform page)
    {
        var layer = HudStyle.Element(scene, page, "HitFeedback").Stretch();
        var feedback = layer.Entity.AddComponent<PlayerHitFeedback>();

        var edges = HudStyle.Element(scene, layer.Transform, "EdgeFlash").Stretch();
        // One Panel over all eight bands lets a single alpha fade the whole rim. The arrow is a
        // sibling, not a child, so that alpha leaves it alone.
        feedback.edgeFlash = edges.Entity.AddComponent<Panel>();
        // Two bands per edge, a strong thin one outside and a faint wide one inside: a soft red rim.
        for (int band = 0; band < 2; band++)
        {
            // Both bands start at the screen edge, so they overlap in the outer 14 units: alphas
            // 0.6 and 0.22 blend there to about 0.69, and from 14 to 40 only the faint band
            // remains.
            var width = band == 0 ? 14f : 40f;
            var color = HudStyle.Danger.WithAlpha(band == 0 ? 0.6f : 0.22f);
            // The offset of half the width puts a band's outer side on the screen edge: for width
            // 40 the centre is 20 units in, covering 0 to 40. This counts on a centred pivot,
            // which Edge does not set.
            Edge(scene, edges.Transform, "Top" + band, new(0f, 0f), new(1f, 0f), new(0f, width * 0.5f), new(0f, width), color);
            Edge(scene, edges.Transform, "Bottom" + band, new(0f, 1f), new(1f, 1f), new(0f, -width * 0.5f), new(0f, width), color);
            // The side bands run the full height and so cross the top and bottom ones, which makes
            // the corners stronger than the edges.
            Edge(scene, edges.Transform, "Left" + band, new(0f, 0f), new(0f, 1f), new(width * 0.5f, 0f), new(width, 0f), color);
            Edge(scene, edges.Transform, "Right" + band, new(1f, 0f), new(1f, 1f), new(-width * 0.5f, 0f), new(width, 0f), color);
        }

        // Anchored to the layer's top left corner with a centred pivot, so its position is simply
        // the point on the layer where the arrow's middle goes.
        var arrow = HudStyle.Element(scene, layer.Transform, "HitArrow").Place(Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(40f, 40f));
        feedback.arrow = HudStyle.Box(arrow, Sprite.Pointer, HudStyle.Danger);
    }

    /// <summary>
    /// Sets the anchors directly because a band spans two different anchor points. Along the
    /// spanned side the size is added to the parent's length, so 0 there means exactly the full
    /// edge.
    /// </summary>
    private static void Edge(Scene scene, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 position, Vector2 size, Color color)
    {
        var rect = HudStyle.Element(scene, parent, name);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        // Without a sprite this is a plain rectangle, and the default hit of false lets taps
        // through to what lies below.
        HudStyle.Box(rect, null, color);
    }

    // ---- pause ----

    private static Panel BuildPause(Scene scene, Transform parent, GameButtonEvents events)
    {
        // Uses the plain page, without a PanelFader, as the loading page does.
        var page = HudStyle.Page(scene, parent, "PausePanel", shown: false);
        var card = HudStyle.Card(scene, page, new(420f, 460f));
        Title(scene, card, "PAUSED", HudStyle.TextColor);
        var top = new Vector2(0.5f, 0f);
        // Buttons are placed by their centres. Steps of 78 with a height of 64 leave gaps of 14,
        // and the last one ends at 426 in the 460 high card; a further button needs a taller card.
        HudStyle.TextButton(scene, card.Transform, "ResumeButton", "RESUME", Sprite.Play, HudStyle.Accent, top, new(0f, 160f), new(300f, 64f),
            events.ResumeButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "RestartButton", "RESTART", Sprite.Restart, HudStyle.Secondary, top, new(0f, 238f), new(300f, 64f),
            events.RestartButtonEvent);
        // The only button here that bypasses events: it opens the settings in the same scene the
        // HUD was built in.
        HudStyle.TextButton(scene, card.Transform, "SettingsButton", "SETTINGS", Sprite.Gear, HudStyle.Secondary, top, new(0f, 316f), new(300f, 64f),
            () => SettingsTemplate.Open(scene));
        HudStyle.TextButton(scene, card.Transform, "ExitButton", "EXIT", Sprite.Home, HudStyle.Secondary, top, new(0f, 394f), new(300f, 64f),
            events.ExitButtonEvent);
        return page;
    }

    // ---- victory ----

    private static Panel BuildWin(Scene scene, Transform parent, GameButtonEvents events)
    {
        var page = FadedPage(scene, parent, "WinPanel", shown: false);
        var card = ResultCard(scene, page, new(500f, 560f));
        Title(scene, card, "VICTORY!", HudStyle.Gold);
        Stars(scene, card, 132f);
        events.earnedText = AmountRow(scene, card, "EARNED", 210f, 26f, false);
        events.lifeBonusText = AmountRow(scene, card, "LIFE BONUS", 254f, 26f, false);
        Rule(scene, card, 290f);
        events.totalText = AmountRow(scene, card, "TOTAL", 326f, 34f, true);

        var top = new Vector2(0.5f, 0f);
        // Shares its rectangle with the final menu button below, so just one of the two may be
        // active. This one starts on, and events holds both entities so they can be swapped.
        events.nextLevelButton = HudStyle.TextButton(scene, card.Transform, "NextLevelButton", "NEXT LEVEL", Sprite.ArrowRight, HudStyle.Accent,
            top, new(0f, 414f), new(400f, 64f), events.NextLevelButtonEvent).Entity;
        var final = HudStyle.TextButton(scene, card.Transform, "FinalMenuButton", "BACK TO MENU", Sprite.Home, HudStyle.Accent, top, new(0f, 414f),
            new(400f, 64f), events.ExitButtonEvent);
        final.Entity.SetActive(false);
        events.finalMenuButton = final.Entity;
        // The lower pair spans x -200 to -4 and 4 to 200, matching the 400 wide button above with
        // a gap of 8 in the middle.
        HudStyle.TextButton(scene, card.Transform, "RestartButton", "RESTART", Sprite.Restart, HudStyle.Secondary, top, new(-102f, 496f),
            new(196f, 56f), events.RestartButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "ExitButton", "MENU", Sprite.Home, HudStyle.Secondary, top, new(102f, 496f),
            new(196f, 56f), events.ExitButtonEvent);
        return page;
    }

    /// Three stars under the title, the middle one a little larger and higher, as rating stars go.
    private static void Stars(Scene scene, RectTransform card, float y)
    {
        var row = HudStyle.Element(scene, card.Transform, "Stars").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y), new(300f, 96f));
        var rating = row.Entity.AddComponent<RatingStars>();
        rating.earnedColor = HudStyle.Gold;
        var stars = new Image[3];
        // For i = 0, 1, 2 the centres fall at x -92, 0 and 92, leaving 17 units between
        // neighbours. The middle star's y of -8 lifts it, as negative is up.
        for (int i = 0; i < 3; i++)
        {
            var middle = i == 1;
            var size = middle ? 84f : 66f;
            var star = HudStyle.Element(scene, row.Transform, "Star" + (i + 1))
                .Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new((i - 1) * 92f, middle ? -8f : 6f), new(size, size));
            // Each star starts in the component's own missing colour; only the earned colour is
            // set here.
            stars[i] = HudStyle.Box(star, Sprite.Star, rating.missingColor);
        }
        rating.stars = stars;
    }

    /// A caption on the left and a gold amount on the right; returns the amount label.
    private static Text AmountRow(Scene scene, RectTransform card, string caption, float y, float size, bool strong)
    {
        // Spaces in the caption become underscores in the entity's name, so "LIFE BONUS" makes
        // LIFE_BONUS. The parameter y is the row's middle, measured from the card's top.
        var row = HudStyle.Element(scene, card.Transform, caption.Replace(' ', '_')).Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y), new(380f, 44f));
        HudStyle.Label(scene, row.Transform, "Caption", caption, strong ? 26f : 22f, strong ? HudStyle.TextColor : HudStyle.MutedText,
            TextAnchor.MiddleLeft, bold: strong).RectTransform!.Stretch();
        // The size parameter affects the amount only; the caption's size follows from strong. Both
        // labels fill the same 380 units without wrapping, so a very long amount would run into
        // the caption.
        var amount = HudStyle.Label(scene, row.Transform, "Amount", "$0", size, HudStyle.Gold, TextAnchor.MiddleRight, bold: true);
        amount.RectTransform!.Stretch();
        return amount;
    }

    /// <summary>
    /// A thin line centred at y. On the victory card 290 is midway between the rows at 254 and 326.
    /// </summary>
    private static void Rule(Scene scene, RectTransform card, float y)
    {
        var rule = HudStyle.Element(scene, card.Transform, "Rule").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y), new(380f, 2f));
        HudStyle.Box(rule, null, new(1f, 1f, 1f, 0.18f));
    }

    // ---- defeat ----

    private static Panel BuildLose(Scene scene, Transform parent, GameButtonEvents events)
    {
        // The text on this page is fixed, so events supplies button handlers only and no label is
        // stored.
        var page = FadedPage(scene, parent, "LosePanel", shown: false);
        var card = ResultCard(scene, page, new(460f, 400f));
        Title(scene, card, "DEFEAT", HudStyle.Danger);
        var icon = HudStyle.Element(scene, card.Transform, "Icon").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 128f), new(56f, 56f));
        HudStyle.Box(icon, Sprite.Cross, HudStyle.Danger.WithAlpha(0.85f));
        HudStyle.Label(scene, card.Transform, "Subtitle", "Your tank was destroyed.", 22f, HudStyle.MutedText)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 184f), new(400f, 32f));
        var top = new Vector2(0.5f, 0f);
        HudStyle.TextButton(scene, card.Transform, "RestartButton", "TRY AGAIN", Sprite.Restart, HudStyle.Accent, top, new(0f, 258f), new(320f, 64f),
            events.RestartButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "ExitButton", "MENU", Sprite.Home, HudStyle.Secondary, top, new(0f, 338f), new(320f, 60f),
            events.ExitButtonEvent);
        return page;
    }

    // ---- Survival result ----

    private static Panel BuildSurvivalEnd(Scene scene, Transform parent, GameButtonEvents events)
    {
        var page = FadedPage(scene, parent, "SurvivalEndPanel", shown: false);
        var card = ResultCard(scene, page, new(500f, 560f));
        Title(scene, card, "SURVIVAL OVER", HudStyle.TextColor);
        // Score, wave, best and the badge are handed to this component on the card, while the
        // earned text goes to events; a new result row has to be connected to one of the two.
        var summary = card.Entity.AddComponent<SurvivalSummary>();

        var badge = HudStyle.Element(scene, card.Transform, "NewBest").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 112f), new(170f, 34f));
        HudStyle.Box(badge, HudStyle.ChipSprite, HudStyle.Gold);
        HudStyle.Label(scene, badge.Transform, "Caption", "NEW BEST!", 20f, new(0.10f, 0.08f, 0.02f), bold: true).RectTransform!.Stretch();
        // Starts hidden, so a result without a new best needs no change to it.
        badge.Entity.SetActive(false);
        summary.newBestBadge = badge.Entity;

        summary.scoreText = CountRow(scene, card, "SCORE", 170f, true);
        summary.waveText = CountRow(scene, card, "WAVE", 214f, false);
        summary.bestText = CountRow(scene, card, "BEST", 258f, false);
        Rule(scene, card, 294f);
        // Caption and amount are one centred text here, unlike the victory rows, so setting a new
        // amount means writing the "EARNED: " part again.
        var earned = HudStyle.Label(scene, card.Transform, "SurvivalEarnedText", "EARNED: $0", 34f, HudStyle.Gold, bold: true);
        earned.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 336f), new(420f, 48f));
        events.survivalEarnedText = earned;

        var top = new Vector2(0.5f, 0f);
        HudStyle.TextButton(scene, card.Transform, "RestartButton", "PLAY AGAIN", Sprite.Restart, HudStyle.Accent, top, new(0f, 418f), new(340f, 64f),
            events.RestartButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "ExitButton", "MENU", Sprite.Home, HudStyle.Secondary, top, new(0f, 498f), new(340f, 60f),
            events.ExitButtonEvent);
        return page;
    }

    /// A caption on the left and a white number on the right; returns the number label.
    private static Text CountRow(Scene scene, RectTransform card, string caption, float y, bool strong)
    {
        // The caption is used unchanged as the entity's name, without the replacement AmountRow
        // makes.
        var row = HudStyle.Element(scene, card.Transform, caption).Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y), new(380f, 40f));
        HudStyle.Label(scene, row.Transform, "Caption", caption, strong ? 26f : 22f, strong ? HudStyle.TextColor : HudStyle.MutedText,
            TextAnchor.MiddleLeft, bold: strong).RectTransform!.Stretch();
        var count = HudStyle.Label(scene, row.Transform, "Count", "0", strong ? 32f : 26f, HudStyle.TextColor, TextAnchor.MiddleRight, bold: true);
        count.RectTransform!.Stretch();
        return count;
    }

    // ---- continue offer ----

    private static Panel BuildContinueOffer(Scene scene, Transform parent, GameButtonEvents events)
    {
        var page = FadedPage(scene, parent, "RewardContinuePanel", shown: false);
        var card = HudStyle.Card(scene, page, new(460f, 420f));
        Title(scene, card, "CONTINUE?", HudStyle.TextColor);
        var why = HudStyle.Label(scene, card.Transform, "Offer", "Watch a short video to get back into the fight with half health.",
            21f, HudStyle.MutedText);
        // Label turns wrapping off, and this sentence is too long for one line of the 380 wide
        // box.
        why.wrapping = true;
        why.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 122f), new(380f, 56f));

        var ring = HudStyle.Element(scene, card.Transform, "CounterRing").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 212f), new(100f, 100f));
        HudStyle.Box(ring, Sprite.RingOf(0.14f), HudStyle.Gold);
        // A child of the ring that fills it, so the number stays in the middle wherever the ring
        // is placed.
        var count = HudStyle.Label(scene, ring.Transform, "ContinueCounterText", "9", 48f, HudStyle.TextColor, bold: true);
        count.RectTransform!.Stretch();
        events.continueCounterText = count;

        var top = new Vector2(0.5f, 0f);
        HudStyle.TextButton(scene, card.Transform, "WatchButton", "WATCH VIDEO", Sprite.Play, HudStyle.Accent, top, new(0f, 300f),
            new(320f, 64f), events.RewardContinueButtonEvent);
        // With no icon the caption gets no left inset and is centred on the whole button.
        HudStyle.TextButton(scene, card.Transform, "DeclineButton", "NO THANKS", null, HudStyle.Secondary, top, new(0f, 372f),
            new(320f, 50f), events.RewardCancelButtonEvent);
        return page;
    }

    // ---- loading ----

    private static Panel BuildLoading(Scene scene, Transform parent)
    {
        var page = HudStyle.Page(scene, parent, "LoadingPanel", shown: false);
        // Catches taps over the full screen, so nothing beneath can be pressed while loading
        // shows; it takes the place of the dimming that a card brings.
        HudStyle.Box(HudStyle.Element(scene, page.Transform, "Backdrop").Stretch(), null, new(0.04f, 0.06f, 0.09f, 0.94f), hit: true);
        HudStyle.Label(scene, page.Transform, "LoadingText", "LOADING...", 44f, HudStyle.TextColor, bold: true)
            .RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -10f), new(600f, 60f));
        HudStyle.Label(scene, page.Transform, "LoadingHint", "Getting the battlefield ready", 22f, HudStyle.MutedText)
            .RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 44f), new(600f, 32f));
        return page;
    }

    /// A result card a little denser than the others: the frozen battle behind it must not show
    /// through the amounts.
    private static RectTransform ResultCard(Scene scene, Panel page, Vector2 size)
    {
        var card = HudStyle.Card(scene, page, size);
        // Card always puts an Image on the entity it returns, so this lookup finds one. Only this
        // card's alpha rises, from 0.82 to 0.93; the shared card colour stays as it is for the
        // others.
        var image = card.Entity.GetComponent<Image>()!;
        image.color = image.color.WithAlpha(0.93f);
        return card;
    }

    /// A page that the battle fades in and out through its <see cref="PanelFader"/>.
    private static Panel FadedPage(Scene scene, Transform parent, string name, bool shown)
    {
        var page = HudStyle.Page(scene, parent, name, shown);
        // Added after Page has set the alpha and active state, so on a page that starts hidden the
        // fader joins an entity that is already inactive.
        page.Entity.AddComponent<PanelFader>();
        return page;
    }

    /// <summary>
    /// Centred at y 62 with a height of 56, the title takes up 34 to 90 on every card, whatever the
    /// card's size.
    /// </summary>
    private static void Title(Scene scene, RectTransform card, string text, Engine.Rendering.Color color) =>
        HudStyle.Label(scene, card.Transform, "Title", text, 44f, color, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 62f), new(420f, 56f));
}
