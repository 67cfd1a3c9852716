/*
 * Builds the launcher's entities in code: Build lays out the 3D backdrop, then one canvas whose
 * MenuButtonEvents component receives the calls of the buttons, the toggles and the Escape key.
 * Each panel builder returns its Panel, and Build stores it on that component, which can then
 * switch between pages it did not create. AnimatedPage, Card, Header and BackButton give the pages
 * their common frame. A battle button goes through Start, which writes the mode and level to the
 * key store before it asks for the launch. The component has to exist before the panels, because
 * their click handlers bind to it.
 */
using System.Globalization;
using System.Numerics;
using Treadfire.Engine.Animation;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.Tweens;
using Treadfire.Engine.UI;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Content;

/// The "quick-menu" extra scene: a compact launcher in one scene, run by <see cref="MenuButtonEvents"/>.
/// The main panel offers Play, Options and Exit; Play opens a grid of every battle by number (the 30
/// campaign levels and the 3 Survival arenas), which starts it by build index; Options holds the sound
/// and music switches and the launcher's own control-mode button. Panels slide and fade with their
/// "show_panel" and "hide_panel" clips; Escape goes back. The scene list registers it.
public static class QuickMenuScene
{
    public const string Name = "quick-menu";

    public const string Hint = "Esc: back      F12 or right click: screenshot";

    /// Length of the clip that brings a panel in.
    public const float ShowSeconds = 0.35f;

    /// Length of the clip that takes a panel away.
    public const float HideSeconds = 0.25f;

    /// <summary>
    /// Fades in while growing from 92% to full size and moving 36 units to its resting place. The
    /// last key of each curve sits at ShowSeconds, the clip's own length, so changing that constant
    /// stretches the motion and it still ends at alpha 1, scale 1 and offset 0.
    /// </summary>
    public static readonly AnimationClip ShowPanel = new(MenuButtonEvents.ShowClip, ShowSeconds)
    {
        Alpha = new AnimationCurve(Ease.OutQuad, new Keyframe(0f, 0f), new Keyframe(ShowSeconds, 1f)),
        Scale = new AnimationCurve(Ease.OutCubic, new Keyframe(0f, 0.92f), new Keyframe(ShowSeconds, 1f)),
        OffsetY = new AnimationCurve(Ease.OutCubic, new Keyframe(0f, 36f), new Keyframe(ShowSeconds, 0f)),
    };

    /// <summary>
    /// Starts on the values ShowPanel ends on, so a panel that is fully in does not jump when it
    /// leaves. The offset runs on to -28, past rest on the far side from where ShowPanel began. The
    /// final alpha of 0 matches the state a hidden page starts in.
    /// </summary>
    public static readonly AnimationClip HidePanel = new(MenuButtonEvents.HideClip, HideSeconds)
    {
        Alpha = new AnimationCurve(Ease.InQuad, new Keyframe(0f, 1f), new Keyframe(HideSeconds, 0f)),
        Scale = new AnimationCurve(Ease.InQuad, new Keyframe(0f, 1f), new Keyframe(HideSeconds, 0.95f)),
        OffsetY = new AnimationCurve(Ease.InQuad, new Keyframe(0f, 0f), new Keyframe(HideSeconds, -28f)),
    };

    public static void Build(Scene scene)
    {
        Backdrop(scene);

        var root = scene.CreateEntity("QuickMenuCanvas");
        root.AddComponent<Canvas>();
        var menu = root.AddComponent<MenuButtonEvents>();
        // Escape ends in the same BackButtonEvent as the BACK buttons, so both ways back follow
        // one rule.
        root.AddComponent<BackKey>().menu = menu;

        menu.mainPanel = MainPanel(scene, root.Transform, menu);
        menu.levelsPanel = LevelsPanel(scene, root.Transform, menu);
        menu.optionsPanel = OptionsPanel(scene, root.Transform, menu);
        // Made after the other three pages, so it lies over whichever of them is open.
        menu.loadingPanel = LoadingPanel(scene, root.Transform);

        // A child of the canvas and not of a panel, so it neither slides nor fades with the pages.
        HudStyle.Label(scene, root.Transform, "Hint", Hint, 20f, HudStyle.TextColor, shadow: true)
            .RectTransform!.Place(new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -24f), new(1000f, 30f));
    }

    /// Sand, sky and the first garage tank, slowly turning behind the panels.
    private static void Backdrop(Scene scene)
    {
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.5f, -1f, 0.7f)));
        sun.AddComponent<Light>();

        var cameraEntity = scene.CreateEntity("Main Camera");
        cameraEntity.Tag = "MainCamera";
        cameraEntity.Transform.Position = new Vector3(-3.2f, 2.2f, -4.2f);
        // The aim point is 3 units away from the tank along x, which keeps the tank off the middle
        // of the picture, where the cards stand.
        cameraEntity.Transform.LookAt(new Vector3(-2.6f, 0.4f, 0.6f));
        var camera = cameraEntity.AddComponent<Camera>();
        camera.backgroundColor = BattleScene.SkyColor;
        camera.fieldOfView = 45f;

        var ground = scene.CreateEntity("Ground");
        ground.Transform.LocalScale = new Vector3(120f, 1f, 120f);
        var sand = ground.AddComponent<MeshRenderer>();
        sand.Primitive = PrimitiveMesh.Plane;
        // The scale of 120 and the 60 repeats belong together: change both in proportion, or the
        // grid squares change size.
        sand.Material = new Material(BattleScene.SandColor, TextureKind.Grid, BattleScene.GridColor, new Vector2(60f, 60f));

        var tank = scene.Instantiate(PlayerTanks.All[0], new Vector3(0.4f, 0f, 0.6f), MathUtil.Yaw(-20f));
        // A model only: none of the tank's own logic runs in a menu.
        foreach (var b in tank.GetComponentsInChildren<Behaviour>(includeInactive: true)) b.Enabled = false;
        // Added after the loop above on purpose: added before it, the turntable would be switched
        // off with the tank's own behaviours.
        tank.AddComponent<Turntable>();
    }

    /// <summary>
    /// The one animated page built as shown, so the scene opens on it. Button offsets are centres
    /// measured down from the card's top: PLAY at 200 is 68 high and ends at 234, OPTIONS at 284 is
    /// 60 high and starts at 254, which leaves a gap of 20.
    /// </summary>
    private static Panel MainPanel(Scene scene, Transform parent, MenuButtonEvents menu)
    {
        var panel = AnimatedPage(scene, parent, "MainPanel", shown: true);
        var card = Card(scene, panel, new Vector2(480f, 440f));
        HudStyle.Label(scene, card.Transform, "Title", "TREADFIRE", 64f, HudStyle.TextColor, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 70f), new(440f, 80f));
        HudStyle.Label(scene, card.Transform, "Subtitle", "Quick launch", 26f, HudStyle.Gold, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 122f), new(440f, 34f));
        var top = new Vector2(0.5f, 0f);
        HudStyle.TextButton(scene, card.Transform, "PlayButton", "PLAY", Sprite.Play, HudStyle.Accent, top, new(0f, 200f), new(360f, 68f), menu.PlayButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "OptionsButton", "OPTIONS", Sprite.Gear, HudStyle.Secondary, top, new(0f, 284f), new(360f, 60f), menu.OptionsButtonEvent);
        HudStyle.TextButton(scene, card.Transform, "ExitButton", "EXIT", Sprite.Cross, HudStyle.Secondary, top, new(0f, 362f), new(360f, 60f), menu.ExitButtonEvent);
        return panel;
    }

    /// <summary>
    /// Lays out one row of square buttons per world and a last row for the arenas. The counts come
    /// from GameScenes, but the card's size is fixed, so more worlds or longer rows need a larger
    /// card.
    /// </summary>
    private static Panel LevelsPanel(Scene scene, Transform parent, MenuButtonEvents menu)
    {
        var panel = AnimatedPage(scene, parent, "LevelsPanel", shown: false);
        var card = Card(scene, panel, new Vector2(1000f, 600f));
        Header(scene, card, "Choose a battle");
        var store = scene.Runtime.Store;

        const float cell = 76f;
        const float gap = 10f;
        // Centre of the first column, measured from the card's middle. Half the span between the
        // first and last centres goes to the left, then 50 is added to make room for the world
        // captions. With ten levels in a row, for example, it is -(9 * 86) / 2 + 50 = -337, and
        // the last centre is at 437.
        var left = -((GameScenes.LevelsPerWorld - 1) * (cell + gap)) * 0.5f + 50f;
        for (int w = 1; w <= GameScenes.Worlds; w++)
        {
            // Top edge of the row; rows are 76 + 22 = 98 apart, so the first three start at 110,
            // 208 and 306.
            var y = 110f + (w - 1) * (cell + 22f);
            HudStyle.Label(scene, card.Transform, $"World{w}", $"World {w}", 22f, HudStyle.MutedText, TextAnchor.MiddleLeft, bold: true)
                .RectTransform!.Place(new(0f, 0f), new(0f, 0.5f), new(34f, y + cell * 0.5f), new(120f, 30f));
            for (int l = 1; l <= GameScenes.LevelsPerWorld; l++)
            {
                // Declared inside the loop so that each click handler captures its own number. The
                // same build index is the button's caption and the value that Start stores and
                // launches.
                var index = GameScenes.BuildIndexOf(w, l);
                var x = left + (l - 1) * (cell + gap);
                HudStyle.TextButton(scene, card.Transform, $"Level{index}", index.ToString(CultureInfo.InvariantCulture), null, HudStyle.Accent,
                    new(0.5f, 0f), new(x, y + cell * 0.5f), new(cell, cell), () => Start(store, menu, index, survival: false));
            }
        }

        // Continues the row spacing below the last world, with 8 more to set the arenas apart:
        // three worlds would give 110 + 294 + 8 = 412.
        var arenasY = 110f + GameScenes.Worlds * (cell + 22f) + 8f;
        HudStyle.Label(scene, card.Transform, "Survival", "Survival", 22f, HudStyle.MutedText, TextAnchor.MiddleLeft, bold: true)
            .RectTransform!.Place(new(0f, 0f), new(0f, 0.5f), new(34f, arenasY + 30f), new(120f, 30f));
        for (int a = 1; a <= GameScenes.Arenas; a++)
        {
            // Arenas count from 1 and their build indices run on from FirstArenaIndex, so arena 1
            // is that index itself.
            var index = GameScenes.FirstArenaIndex + a - 1;
            // Half a cell back from the first column's centre is its left edge, and 95 is half of
            // this button's width, so the arenas line up with the left edge of the grid. A step of
            // 200 leaves 10 between buttons 190 wide.
            HudStyle.TextButton(scene, card.Transform, $"Arena{a}", $"Arena {a}", Sprite.Star, HudStyle.Secondary,
                new(0.5f, 0f), new(left - cell * 0.5f + 95f + (a - 1) * 200f, arenasY + 30f), new(190f, 60f), () => Start(store, menu, index, survival: true));
        }

        BackButton(scene, card, menu);
        return panel;
    }

    /// <summary>
    /// Hands the two toggles and the control-mode block to the menu component through its fields,
    /// besides wiring their events to it.
    /// </summary>
    private static Panel OptionsPanel(Scene scene, Transform parent, MenuButtonEvents menu)
    {
        var panel = AnimatedPage(scene, parent, "OptionsPanel", shown: false);
        var card = Card(scene, panel, new Vector2(520f, 430f));
        Header(scene, card, "Options");

        menu.soundButton = UiFactory.CreateToggle(card, "SoundToggle", "Sound effects", isOn: true, fontSize: 26f);
        menu.soundButton.Rect().Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 130f), new(300f, 48f));
        // The new value is dropped here, so the handler has to learn the state in another way than
        // from its arguments.
        menu.soundButton.onValueChanged.AddListener(_ => menu.SoundToggleButtonEvent());
        menu.musicButton = UiFactory.CreateToggle(card, "MusicToggle", "Music", isOn: true, fontSize: 26f);
        menu.musicButton.Rect().Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 192f), new(300f, 48f));
        menu.musicButton.onValueChanged.AddListener(_ => menu.MusicToggleButtonEvent());

        var label = HudStyle.Element(scene, card.Transform, "ControlTypeLabel").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 276f), new(400f, 90f));
        HudStyle.Label(scene, label.Transform, "Heading", "Controls", 22f, HudStyle.MutedText, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 12f), new(400f, 28f));
        // The click handler needs the button's own text, which exists only once the button is
        // made. The lambda captures the variable and not its value, so it sees the assignment
        // below; a click cannot come before that, which is why the handler may treat it as not
        // null.
        Text? caption = null;
        var button = HudStyle.TextButton(scene, label.Transform, "ControlTypeButton", MenuButtonEvents.JoystickTouchCaption, null, HudStyle.Secondary,
            new(0.5f, 0f), new(0f, 58f), new(340f, 56f), () => menu.ControlTypeButtonEvent(caption!));
        caption = button.GetComponentInChildren<Text>(includeInactive: true);
        // The entity handed over holds both the heading and the button, so acting on it affects
        // the whole block.
        menu.controlTypeLabel = label.Entity;

        BackButton(scene, card, menu);
        return panel;
    }

    /// <summary>
    /// Uses a plain page without the two clips, unlike the other panels, so it has no show or hide
    /// animation to play.
    /// </summary>
    private static Panel LoadingPanel(Scene scene, Transform parent)
    {
        var loading = HudStyle.Page(scene, parent, "LoadingPanel", shown: false);
        // Stretched over the page and nearly opaque; it also takes the pointer, so the buttons
        // beneath cannot be clicked while a battle loads.
        HudStyle.Box(HudStyle.Element(scene, loading.Transform, "Backdrop").Stretch(), null, new(0.04f, 0.06f, 0.09f, 0.94f), hit: true);
        HudStyle.Label(scene, loading.Transform, "LoadingText", "LOADING...", 44f, HudStyle.TextColor, bold: true)
            .RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600f, 60f));
        return loading;
    }

    /// The hand-over keys a battle reads, then the launch itself.
    private static void Start(Engine.Storage.KeyStore store, MenuButtonEvents menu, int buildIndex, bool survival)
    {
        // Written on each start, campaign ones too: otherwise a 1 left by an earlier Survival
        // start would still be in the store. Both keys must be set before the launch call.
        ProfileKeys.Mode.Set(store, survival ? 1 : 0);
        ProfileKeys.Level.Set(store, buildIndex);
        menu.LevelButtonEvent(buildIndex);
    }

    /// A full-screen page with the two clips; hidden pages start switched off at alpha 0.
    private static Panel AnimatedPage(Scene scene, Transform parent, string name, bool shown)
    {
        var panel = HudStyle.Page(scene, parent, name, shown);
        // The clips carry the names that MenuButtonEvents defines, so a clip asked for by those
        // constants is found on each page made here.
        var player = panel.Entity.AddComponent<AnimationPlayer>();
        player.AddClip(ShowPanel);
        player.AddClip(HidePanel);
        return panel;
    }

    private static RectTransform Card(Scene scene, Panel page, Vector2 size)
    {
        // Offsets grow downwards, so -10 sets the card slightly above the middle of the page, away
        // from the hint line at the bottom.
        var card = HudStyle.Element(scene, page.Transform, "Card").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -10f), size);
        HudStyle.Box(card, HudStyle.CardSprite, HudStyle.CardColor, hit: true);
        return card;
    }

    private static void Header(Scene scene, RectTransform card, string text) =>
        HudStyle.Label(scene, card.Transform, "Header", text, 40f, HudStyle.TextColor, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 52f), new(600f, 54f));

    /// <summary>
    /// Anchored to the card's bottom edge with its centre 50 above it, so it fits cards of
    /// different heights without a change.
    /// </summary>
    private static void BackButton(Scene scene, RectTransform card, MenuButtonEvents menu) =>
        HudStyle.TextButton(scene, card.Transform, "BackButton", "BACK", Sprite.ArrowLeft, HudStyle.Secondary,
            new(0.5f, 1f), new(0f, -50f), new(240f, 58f), menu.BackButtonEvent);

    /// Turns the backdrop tank slowly.
    private sealed class Turntable : Behaviour
    {
        /// <summary>
        /// Scaled by the frame time, so the tank turns at the same speed at any frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(Vector3.UnitY, 9f * Time.DeltaTime);
    }

    /// Escape is the back button of every screen.
    private sealed class BackKey : Behaviour
    {
        public MenuButtonEvents menu = null!;

        protected override void Update()
        {
            // Reacts to the press and not to the key being held, so one press goes back one step.
            if (Input.GetKeyDown(Key.Escape)) menu.BackButtonEvent();
        }
    }
}
