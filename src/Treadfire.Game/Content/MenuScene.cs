/*
 * Creates the whole front end in one pass. BuildScreens makes the yard and the sounds, then an
 * empty, hidden entity for each screen, and only then runs the steps that fill the screens and
 * point them at one another; that order lets screens refer to each other in both directions. The
 * Screens object carries the references from step to step. The wallet follows on a canvas of its
 * own, and finally the screens are registered by name with MenuScreens and the main menu is shown.
 * Helpers further down give the screens their common buttons, cards, veils and headings.
 */
using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;
using Treadfire.Game.Sounds;

namespace Treadfire.Game.Content;

/// Scene 0, the menu: a sunny sand yard with a turntable, and over it the screens of the front end —
/// main menu, mode menu, options, level and arena choice, the garage with its weapons and upgrade
/// shops, the rewards and notification overlays, and the loading screen — plus the wallet, the menu's
/// sounds and music and <see cref="MenuScreens"/>, which knows them all. Every button is bound to its
/// screen's handler here; prices come from <see cref="Catalogue"/>. The build list registers it.
public static partial class MenuScene
{
    public const string Tagline = "Arcade tank battles";

    /// Everything the builder wires, for the tests and the seams that other parts of the game fill in.
    public sealed class Screens
    {
        /// <summary>
        /// These fields are declared non-null but start out null. BuildScreens fills them step by
        /// step, so a step may read only what earlier steps have set.
        /// </summary>
        public MainMenu Main = null!;
        public GameModeMenu Mode = null!;
        public OptionsMenu Options = null!;
        public LevelsMenu Levels = null!;
        public SelectArenaMenu Arenas = null!;
        public TanksMenu Garage = null!;
        public WeaponsMenu Weapons = null!;
        public UpgradeMenu Upgrades = null!;
        public BaseMenu Rewards = null!;
        public NotificationMenu Notification = null!;
        public LoadingMenu Loading = null!;
        public MenuScreens All = null!;
        public MenuSoundManager Sounds = null!;
        public Wallet Wallet = null!;
    }

    /// <summary>
    /// Drops the Screens object; a caller that needs the references uses BuildScreens instead.
    /// </summary>
    public static void Build(Scene scene) => BuildScreens(scene);

    public static Screens BuildScreens(Scene scene)
    {
        // The turntable is kept until BuildGarage, the one step that is given it.
        BuildYard(scene, out var turntable);
        var s = new Screens();

        // This entity holds the sound manager and later the Wallet component. It stands outside
        // both canvases, so neither component depends on a screen's entity.
        var services = scene.CreateEntity("MenuServices");
        s.Sounds = BuildSounds(scene, services);

        var root = scene.CreateEntity("MenuCanvas");
        root.AddComponent<Canvas>();
        var canvas = root.Transform;
        // Set before any screen is filled, because BuildArenas reaches the profile store through
        // this component's entity.
        s.All = root.AddComponent<MenuScreens>();

        // Screens in drawing order: the overlays come after what they cover.
        s.Main = Screen<MainMenu>(scene, canvas, "MainMenu");
        // Each call makes only the stretched entity, its panel and its menu component. The
        // contents come later, so changing the order here changes what covers what but not how the
        // screens are linked.
        s.Mode = Screen<GameModeMenu>(scene, canvas, "GameModeMenu");
        s.Options = Screen<OptionsMenu>(scene, canvas, "OptionsMenu");
        s.Levels = Screen<LevelsMenu>(scene, canvas, "LevelsMenu");
        s.Arenas = Screen<SelectArenaMenu>(scene, canvas, "SelectArenaMenu");
        s.Garage = Screen<TanksMenu>(scene, canvas, "TanksMenu");
        s.Weapons = Screen<WeaponsMenu>(scene, canvas, "WeaponsMenu");
        s.Upgrades = Screen<UpgradeMenu>(scene, canvas, "UpgradeMenu");
        s.Rewards = Screen<BaseMenu>(scene, canvas, "RewardsMenu");
        s.Notification = Screen<NotificationMenu>(scene, canvas, "NotificationMenu");
        s.Loading = Screen<LoadingMenu>(scene, canvas, "LoadingMenu");

        // Videos for the garage's rewards and the boards behind the records button.
        scene.Instantiate(ServicesTemplate.Menu);
        s.Main.leaderboards = new LeaderboardRecords(scene);
        s.Garage.rewardedVideo = new RewardedVideoAds(scene);

        // The screen fields are all set by now, so these steps can link both ways, as main and
        // mode do. None of them may use s.Wallet, which is still null until they have finished.
        BuildMain(scene, s);
        BuildMode(scene, s);
        BuildOptions(scene, s);
        BuildLevels(scene, s);
        BuildArenas(scene, s);
        BuildGarage(scene, s, turntable);
        BuildWeapons(scene, s);
        BuildUpgrades(scene, s);
        BuildRewards(scene, s);
        BuildNotification(scene, s);
        BuildLoading(scene, s);

        var walletCanvas = scene.CreateEntity("WalletCanvas");
        // The balance gets its own canvas so that its sort order can be set apart from the
        // screens', which share one.
        walletCanvas.AddComponent<Canvas>().sortOrder = 5;
        s.Wallet = BuildWallet(scene, walletCanvas.Transform, services, out var walletPanel);

        var all = s.All;
        all.levelsMenu = s.Levels;
        all.tanksMenu = s.Garage;
        all.wallet = s.Wallet;
        all.walletPanel = walletPanel;
        // Main is registered with null where most others pass the handler that leads back, and so
        // is loading: neither offers a way back.
        all.Add("main", s.Main, null);
        all.Add("mode", s.Mode, s.Mode.BackButtonEvent);
        all.Add("options", s.Options, s.Options.BackButtonEvent);
        all.Add("levels", s.Levels, s.Levels.BackButtonEvent);
        all.Add("arenas", s.Arenas, s.Arenas.BackButtonEvent);
        // The spendsMoney mark goes to the garage, its weapon, upgrade and reward screens, and the
        // notification. The other screens leave it at its default.
        all.Add("garage", s.Garage, s.Garage.BackButtonEvent, spendsMoney: true);
        // Weapons, upgrades and rewards are left through the garage's Hide methods, not through
        // handlers of their own. Their close buttons and this registration should name the same
        // handler, so that both ways out behave alike.
        all.Add("weapons", s.Weapons, s.Garage.HideWeaponsMenu, spendsMoney: true);
        all.Add("upgrades", s.Upgrades, s.Garage.HideUpgradesMenu, spendsMoney: true);
        all.Add("rewards", s.Rewards, s.Garage.HideRewardsMenu, spendsMoney: true);
        all.Add("notification", s.Notification, s.Notification.CloseButtonEvent, spendsMoney: true);
        all.Add("loading", s.Loading, null);

        // The menu opens on the main menu, already in place.
        var mainPanel = s.Main.GetComponent<Panel>()!;
        // Screen<T> left this panel at alpha 0 with input off, so both are set by hand here before
        // Show is called.
        mainPanel.alpha = 1f;
        mainPanel.takesInput = true;
        s.Main.Show();
        return s;
    }

    // ---- the yard behind the screens ----

    private static void BuildYard(Scene scene, out Entity turntable)
    {
        var sun = scene.CreateEntity("Sun");
        // The vector points down and towards positive z, the way the camera looks, so the light
        // falls on the sides of the models that face the viewer.
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.5f, -1f, 0.7f)));
        sun.AddComponent<Light>().Intensity = 1.05f;

        var cameraEntity = scene.CreateEntity("Main Camera");
        cameraEntity.Tag = "MainCamera";
        cameraEntity.Transform.Position = new Vector3(0f, 2.3f, -5.2f);
        // The aim point is 5 units in front of the camera and 1.88 below it, which tilts the view
        // down by about 21 degrees and leaves the turntable in the foreground.
        cameraEntity.Transform.LookAt(new Vector3(0f, 0.42f, -0.2f));
        var camera = cameraEntity.AddComponent<Camera>();
        camera.backgroundColor = BattleScene.SkyColor;
        camera.fieldOfView = 45f;

        var ground = scene.CreateEntity("Ground");
        ground.Transform.LocalScale = new Vector3(120f, 1f, 120f);
        var sand = ground.AddComponent<MeshRenderer>();
        sand.Primitive = PrimitiveMesh.Plane;
        sand.Material = new Material(BattleScene.SandColor, TextureKind.Grid, BattleScene.GridColor, new Vector2(60f, 60f));

        // A low wall and some props far behind the turntable, so the yard reads as a battlefield.
        var wall = scene.CreateEntity("Wall");
        // The height of the centre is half the wall's scale of 1.2, so the wall stands on the
        // ground and is not sunk into it.
        wall.Transform.Position = new Vector3(0f, 0.6f, 10f);
        wall.Transform.LocalScale = new Vector3(30f, 1.2f, 0.8f);
        wall.AddComponent<MeshRenderer>().Material = new Material(BattleScene.WallColor, TextureKind.Noise, new Color(0f, 0f, 0f, 0.18f), new Vector2(30f, 1f));
        Prop(scene, Props.Crate, new Vector3(-5.6f, 0f, 7.4f), 20f);
        Prop(scene, Props.Crate, new Vector3(-7.0f, 0f, 8.0f), -10f);
        // The third crate is stacked on the other two: x -6.3 and z 7.7 are the midpoints of their
        // positions, and y 1.2 lifts it on top. Moving one of the lower crates means working this
        // position out again.
        Prop(scene, Props.Crate, new Vector3(-6.3f, 1.2f, 7.7f), 35f);
        Prop(scene, Props.Barrel, new Vector3(5.8f, 0f, 7.2f), 0f);
        Prop(scene, Props.Barrel, new Vector3(6.8f, 0f, 7.8f), 0f);
        Prop(scene, Props.Barrel, new Vector3(6.2f, 0f, 6.6f), 0f);

        turntable = scene.CreateEntity("Turntable");
        // Disc and rim are children of the turntable, so turning or moving that one entity carries
        // both.
        var disc = scene.CreateEntity("Disc", turntable.Transform);
        disc.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        disc.Transform.LocalScale = new Vector3(2.7f, 0.06f, 2.7f);
        disc.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Cylinder, BattleScene.WallCapColor);
        var rim = scene.CreateEntity("Rim", turntable.Transform);
        rim.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        // Wider than the disc (2.95 against 2.7) and flatter (0.04 against 0.06), so it shows as a
        // gold ring around the disc's foot.
        rim.Transform.LocalScale = new Vector3(2.95f, 0.04f, 2.95f);
        rim.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Cylinder, HudStyle.Gold);
    }

    private static void Prop(Scene scene, Template template, Vector3 at, float yaw)
    {
        // The instance is given an explicit position, so the prototype's own offset is added to it
        // here. Callers can then name the point on the ground where the prop stands, with y 0,
        // without knowing the model's height.
        var lift = template.Prototype.Transform.LocalPosition;
        Inert(scene.Instantiate(template, at + lift, MathUtil.Yaw(yaw)));
    }

    /// A model for looking at: none of its own logic, physics or sound may run in the menu.
    internal static Entity Inert(Entity model)
    {
        // Inactive children are included in each pass, since a part that is switched on later
        // would otherwise come up with its logic, physics or sound running. Components are
        // disabled and not removed, so the model keeps its structure.
        foreach (var b in model.GetComponentsInChildren<Behaviour>(includeInactive: true)) b.Enabled = false;
        foreach (var r in model.GetComponentsInChildren<Rigidbody>(includeInactive: true)) r.Enabled = false;
        foreach (var c in model.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        foreach (var a in model.GetComponentsInChildren<AudioSource>(includeInactive: true)) a.Enabled = false;
        return model;
    }

    // ---- sounds and wallet ----

    private static MenuSoundManager BuildSounds(Scene scene, Entity services)
    {
        var sounds = services.AddComponent<MenuSoundManager>();
        // The four effects load their clips right here, so they are ready for the first click; the
        // music below passes null and gets its clip separately.
        sounds.clickSound = Sound(scene, services, "ClickSound", "click", loop: false);
        sounds.upgradeSound = Sound(scene, services, "UpgradeSound", "upgrade", loop: false);
        sounds.purchaseSound = Sound(scene, services, "PurchaseSound", "purchase", loop: false);
        sounds.lockedSound = Sound(scene, services, "LockedSound", "locked", loop: false);
        // The music is the bank's slowest recipe: the title shows without waiting for it, and the
        // music starts as soon as it is made.
        sounds.music = Sound(scene, services, "Music", null, loop: true);
        // The call is handed the source itself, so the source must be created first. What comes
        // back is kept on the manager in lateMusic.
        sounds.lateMusic = SoundBank.ClipNowOrLater(sounds.music, "music_menu");
        sounds.music.volume = 0.6f;
        sounds.music.music = true;
        return sounds;
    }

    private static AudioSource Sound(Scene scene, Entity parent, string name, string? clip, bool loop)
    {
        var source = scene.CreateEntity(name, parent.Transform).AddComponent<AudioSource>();
        // Without a clip name the source is left empty, and the caller has to see to the clip.
        if (clip is not null) source.clip = SoundBank.Get(clip);
        source.loop = loop;
        // Off, so that creating the scene makes no sound; a source is heard only when something
        // plays it.
        source.playOnAwake = false;
        return source;
    }

    /// <summary>
    /// Builds the balance chip and returns the wallet that writes to it. The panel goes out
    /// separately because BuildScreens hands it to MenuScreens as walletPanel.
    /// </summary>
    private static Wallet BuildWallet(Scene scene, Transform canvas, Entity services, out Panel panel)
    {
        var page = HudStyle.Element(scene, canvas, "WalletPanel").Stretch();
        panel = page.Entity.AddComponent<Panel>();
        // Starts invisible and without input, like the screens do, until it is asked for.
        panel.alpha = 0f;
        panel.takesInput = false;
        var chip = HudStyle.Element(scene, page.Transform, "Balance").Place(new(1f, 0f), new(1f, 0f), new(-24f, 22f), new(250f, 62f));
        HudStyle.Box(chip, HudStyle.ChipSprite, HudStyle.CardColor);
        var coin = HudStyle.Element(scene, chip.Transform, "Coin").Place(new(0f, 0.5f), new(0f, 0.5f), new(14f, 0f), new(38f, 38f));
        HudStyle.Box(coin, Sprite.Coin, HudStyle.Gold);
        var label = HudStyle.Label(scene, chip.Transform, "MoneyText", "0", 32f, HudStyle.Gold, TextAnchor.MiddleRight, bold: true);
        // The inset of 60 clears the coin, which ends at 14 + 38 = 52. The text is aligned right,
        // so a growing balance spreads left towards the coin.
        label.RectTransform!.Stretch(60f, 0f, 18f, 0f);
        // The component goes on the services entity while its label stays on the canvas; the
        // reference set below is the link between them.
        var wallet = services.AddComponent<Wallet>();
        wallet.moneyLabel = label;
        return wallet;
    }

    // ---- main, mode and options ----

    private static void BuildMain(Scene scene, Screens s)
    {
        var menu = s.Main;
        menu.gameModeMenu = s.Mode;
        menu.optionsMenu = s.Options;
        var p = menu.Transform;
        HudStyle.Label(scene, p, "Title", "TREADFIRE", 108f, HudStyle.TextColor, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 112f), new(900f, 124f));
        HudStyle.Label(scene, p, "Tagline", Tagline, 30f, HudStyle.Gold, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 190f), new(900f, 40f));

        // Anchor y runs from 0 at the top to 1 at the bottom and offsets grow downwards. Items
        // anchored here therefore take negative y: -196 puts PLAY 196 above the bottom edge.
        var bottom = new Vector2(0.5f, 1f);
        var play = MenuButton(scene, p, "PlayButton", "PLAY", Sprite.Play, HudStyle.Accent, bottom, new(0f, -196f), new(360f, 84f), menu.PlayButtonEvent);
        var pulse = play.Entity.AddComponent<AnimateUIObject>();
        pulse.type = AnimateUIObject.AnimationType.OutlineAlpha;
        pulse.targetValue = 0.15f;
        pulse.animationSpeed = 0.9f;
        var glow = play.Entity.AddComponent<Outline>();
        glow.effectColor = new Color(1f, 1f, 1f, 0.9f);
        glow.effectDistance = new Vector2(4f, 4f);
        // The three lower buttons are 250 apart and 230 wide, which leaves gaps of 20.
        MenuButton(scene, p, "OptionsButton", "OPTIONS", Sprite.Gear, HudStyle.Secondary, bottom, new(-250f, -100f), new(230f, 62f), menu.OptionsButtonEvent);
        MenuButton(scene, p, "RecordsButton", "RECORDS", Sprite.Star, HudStyle.Secondary, bottom, new(0f, -100f), new(230f, 62f), menu.RecordsButtonEvent);
        MenuButton(scene, p, "ExitButton", "EXIT", Sprite.Cross, HudStyle.Secondary, bottom, new(250f, -100f), new(230f, 62f), menu.ExitButtonEvent);
        Hint(scene, p, "Click or Enter to choose      Tab / arrows: move      Esc: back");
    }

    private static void BuildMode(Scene scene, Screens s)
    {
        var menu = s.Mode;
        // Mode leads back to main and on to levels or arenas, so it needs references to all three;
        // BuildLevels and BuildArenas set the links that lead back here.
        menu.mainMenu = s.Main;
        menu.levelsMenu = s.Levels;
        menu.selectArenaMenu = s.Arenas;
        var p = menu.Transform;
        Backdrop(scene, p);
        Header(scene, p, "PLAY", "CHOOSE A MODE");
        // The world and level counts in this sentence are plain text. They do not follow
        // GameScenes.Worlds and LevelsPerWorld, so a change there has to be repeated here.
        ModeCard(scene, p, "ArcadeButton", "ARCADE", "Three worlds of ten levels. Win with health to spare for three stars.",
            Sprite.Star, HudStyle.Accent, -230f, menu.ArcadeModeButtonEvent);
        ModeCard(scene, p, "SurvivalButton", "SURVIVAL", "Endless waves on an arena. How long can you hold out?",
            Sprite.Heart, Color.FromHex("#E58A3D"), 230f, menu.SurvivalModeButtonEvent);
        Back(scene, p, menu.BackButtonEvent);
    }

    /// <summary>
    /// Builds a card that is one large button. The parameter x is the offset of its centre from the
    /// middle of the screen: at -230 and 230, two cards 420 wide leave a gap of 40.
    /// </summary>
    private static void ModeCard(Scene scene, Transform p, string name, string title, string text, Sprite icon, Color color, float x, Action onClick)
    {
        var rect = HudStyle.Element(scene, p, name).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, 30f), new(420f, 320f));
        // The background takes the pointer for the whole card, so a click anywhere on it counts
        // and not just one on the caption.
        HudStyle.Box(rect, HudStyle.CardSprite, color, hit: true);
        var button = rect.Entity.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var badge = HudStyle.Element(scene, rect.Transform, "Badge").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 84f), new(104f, 104f));
        HudStyle.Box(badge, Sprite.Circle, new Color(1f, 1f, 1f, 0.22f));
        HudStyle.Box(HudStyle.Element(scene, badge.Transform, "Icon").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60f, 60f)), icon, HudStyle.TextColor);
        HudStyle.Label(scene, rect.Transform, "Caption", title, 44f, HudStyle.TextColor, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 178f), new(380f, 56f));
        var body = HudStyle.Label(scene, rect.Transform, "Text", text, 21f, new Color(1f, 1f, 1f, 0.92f));
        body.wrapping = true;
        body.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 252f), new(360f, 70f));
        AddTextColor(button);
    }

    private static void BuildOptions(Scene scene, Screens s)
    {
        var menu = s.Options;
        menu.mainMenu = s.Main;
        // The menu is given both icons because Switch creates its image with the check mark
        // whatever the setting is.
        menu.onSprite = Sprite.Check;
        menu.offSprite = Sprite.Cross;
        var p = menu.Transform;
        Backdrop(scene, p);
        Header(scene, p, "SETTINGS", "OPTIONS");
        var card = HudStyle.Element(scene, p, "Card").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 40f), new(600f, 440f));
        HudStyle.Box(card, HudStyle.CardSprite, HudStyle.CardColor, hit: true);

        // Rows are 100 apart from 70 to 370, which leaves the same 70 above the first and below
        // the last in a card 440 high.
        OptionRow(scene, card, "Controls", "CONTROLS", 70f);
        var controls = MenuButton(scene, card.Transform, "ControlsButton", OptionsMenu.OneStickCaption, null, HudStyle.Accent,
            new(0f, 0f), new(430f, 70f), new(270f, 62f), menu.ControlsButtonEvent);
        // The button's caption is looked up among its children and given to the menu, since the
        // text has to change with the control scheme. The one-stick caption above is only what it
        // starts with.
        menu.controlButtonLabel = controls.GetComponentInChildren<Text>();

        OptionRow(scene, card, "Sound", "SOUND", 170f);
        // The icon is written straight into the menu by the out argument, which C# allows for a
        // field but not for a property; soundImage and musicImage have to stay fields.
        menu.soundButton = Switch(scene, card, "SoundButton", 170f, menu.SoundButtonEvent, out menu.soundImage);
        OptionRow(scene, card, "Music", "MUSIC", 270f);
        menu.musicButton = Switch(scene, card, "MusicButton", 270f, menu.MusicButtonEvent, out menu.musicImage);
        // Everything else (volumes, window, quality, keys) is on the settings screen.
        OptionRow(scene, card, "More", "MORE", 370f);
        MenuButton(scene, card.Transform, "SettingsButton", "ALL SETTINGS", Sprite.Gear, HudStyle.Secondary, new(0f, 0f), new(430f, 370f),
            new(270f, 62f), menu.SettingsButtonEvent);
        // The menu supplies the callback and this lambda adds the scene, so the options menu can
        // open the settings screen without knowing its template.
        menu.openSettings = closed => SettingsTemplate.Open(scene, closed);
        Back(scene, p, menu.BackButtonEvent);
    }

    private static void OptionRow(Scene scene, RectTransform card, string name, string caption, float y)
    {
        HudStyle.Label(scene, card.Transform, name + "Label", caption, 28f, HudStyle.TextColor, TextAnchor.MiddleLeft, bold: true)
            .RectTransform!.Place(new(0f, 0f), new(0f, 0.5f), new(44f, y), new(240f, 50f));
        if (y > 100f)
        {
            var rule = HudStyle.Element(scene, card.Transform, name + "Rule").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, y - 50f), new(520f, 2f));
            HudStyle.Box(rule, null, new(1f, 1f, 1f, 0.12f));
        }
    }

    /// An on/off switch: a pill whose icon shows the state.
    private static Button Switch(Scene scene, RectTransform card, string name, float y, Action onClick, out Image? icon)
    {
        // The caption is empty because the icon placed in the middle says it all.
        var button = MenuButton(scene, card.Transform, name, "", null, HudStyle.Secondary, new(0f, 0f), new(430f, y), new(270f, 62f), onClick);
        var mark = HudStyle.Element(scene, button.Transform, "State").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40f, 40f));
        // The check mark is just the first look; the image is passed out so that the menu can show
        // the true state.
        icon = HudStyle.Box(mark, Sprite.Check, HudStyle.HealthColor);
        return button;
    }

    // ---- overlays and loading ----

    private static void BuildRewards(Scene scene, Screens s)
    {
        // The rewards screen is a plain BaseMenu, so its buttons call the garage's methods and the
        // parts that change are stored on the garage.
        var garage = s.Garage;
        var p = s.Rewards.Transform;
        Dim(scene, p);
        var card = Card(scene, p, new(640f, 400f));
        Title(scene, card, "FREE MONEY", HudStyle.Gold);
        var coin = HudStyle.Element(scene, card.Transform, "Coin").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(-70f, 150f), new(70f, 70f));
        HudStyle.Box(coin, Sprite.Coin, HudStyle.Gold);
        // Taken from TanksMenu.VideoReward, so the amount shown follows that value when it is
        // changed.
        HudStyle.Label(scene, card.Transform, "Amount", "+" + Wallet.Price(TanksMenu.VideoReward), 56f, HudStyle.Gold, TextAnchor.MiddleLeft, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0f, 0.5f), new(-22f, 150f), new(240f, 70f));
        var caption = HudStyle.Label(scene, card.Transform, "Caption", TanksMenu.NoVideoCaption, 21f, HudStyle.MutedText);
        caption.wrapping = true;
        caption.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 222f), new(440f, 56f));
        garage.watchCaption = caption;
        var top = new Vector2(0.5f, 0f);
        garage.watchButton = MenuButton(scene, card.Transform, "WatchButton", "WATCH VIDEO", Sprite.Play, HudStyle.Accent, top, new(-146f, 316f), new(276f, 62f),
            garage.WatchVideoAd);
        // The button starts disabled, matching the "no video" caption above. The garage holds
        // both, and they should be changed together.
        garage.watchButton.interactable = false;
        MenuButton(scene, card.Transform, "CloseButton", "CLOSE", Sprite.Cross, HudStyle.Secondary, top, new(146f, 316f), new(276f, 62f), garage.HideRewardsMenu);
    }

    private static void BuildNotification(Scene scene, Screens s)
    {
        var p = s.Notification.Transform;
        // Made before the card so that it lies beneath it.
        Dim(scene, p);
        var card = Card(scene, p, new(520f, 340f));
        Title(scene, card, "NOT ENOUGH MONEY", HudStyle.Danger);
        var coin = HudStyle.Element(scene, card.Transform, "Coin").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 132f), new(64f, 64f));
        HudStyle.Box(coin, Sprite.Coin, HudStyle.Gold);
        var text = HudStyle.Label(scene, card.Transform, "Text", "Win battles to earn more, or watch a video in the garage for free money.", 21f, HudStyle.MutedText);
        text.wrapping = true;
        text.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 206f), new(440f, 60f));
        MenuButton(scene, card.Transform, "OkButton", "OK", Sprite.Check, HudStyle.Accent, new(0.5f, 0f), new(0f, 282f), new(240f, 62f),
            s.Notification.CloseButtonEvent);
    }

    private static void BuildLoading(Scene scene, Screens s)
    {
        var menu = s.Loading;
        // Level 1 of world 1, in the same build index numbering that Describe reads.
        menu.fallbackLevel = GameScenes.BuildIndexOf(1, 1);
        menu.describeLevel = Describe;
        var p = menu.Transform;
        var back = HudStyle.Element(scene, p, "Backdrop").Stretch();
        // Takes the pointer across the whole screen, so nothing underneath can be clicked while
        // loading.
        HudStyle.Box(back, null, new Color(0.06f, 0.17f, 0.22f, 0.97f), hit: true);
        HudStyle.Label(scene, p, "LoadingText", "LOADING", 64f, HudStyle.TextColor, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -90f), new(700f, 80f));
        menu.levelLabel = HudStyle.Label(scene, p, "LevelText", "WORLD 1 · LEVEL 1", 30f, HudStyle.Gold, bold: true);
        menu.levelLabel.RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -24f), new(700f, 44f));
        var barBack = HudStyle.Element(scene, p, "LoadingBarBack").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 44f), new(640f, 30f));
        HudStyle.Box(barBack, Sprite.RoundedRect(15f), HudStyle.BarBack);
        // Inset by 4 on each side: the bar's 30 becomes 22, and its corner radius of 15 becomes
        // 11, so the inner curve runs parallel to the outer one. A new inset needs a new radius.
        var fill = HudStyle.Element(scene, barBack.Transform, "LoadingBar").Stretch(4f, 4f, 4f, 4f);
        var bar = HudStyle.Box(fill, Sprite.RoundedRect(11f), HudStyle.Gold);
        // The image is drawn in part, by fillAmount from 0 to 1, so progress moves that value and
        // leaves the rectangle's size alone.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        menu.loadingBar = bar;
        var tip = HudStyle.Label(scene, p, "Tip", "Tip: shells bounce off walls. Use the corners to hit what you cannot see.", 22f, HudStyle.MutedText);
        tip.RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 110f), new(1000f, 32f));
    }

    /// What the loading screen calls a battle: "WORLD 2 · LEVEL 7 · MINEFIELD" or "SURVIVAL · ARENA 1".
    public static string Describe(int buildIndex)
    {
        // Arenas are tested first because their indices lie past the levels', and the division
        // below would turn them into worlds that do not exist.
        if (buildIndex >= GameScenes.FirstArenaIndex)
            return "SURVIVAL · ARENA " + (buildIndex - GameScenes.FirstArenaIndex + 1);
        // Build indices of levels start at 1, so one is taken off before dividing. With ten levels
        // to a world, 17 gives 16 / 10 + 1 = world 2 and 16 % 10 + 1 = level 7. The menu's own
        // index 0 is not a valid argument: it would come out as level 0.
        var world = (buildIndex - 1) / GameScenes.LevelsPerWorld + 1;
        var level = (buildIndex - 1) % GameScenes.LevelsPerWorld + 1;
        var text = "WORLD " + world + " · LEVEL " + level;
        // A level without a name gets the plain text, with no trailing separator.
        return LevelName(world, level) is { } name ? text + " · " + name.ToUpperInvariant() : text;
    }

    // ---- building blocks ----

    /// A full-screen menu screen: active from the start at alpha 0, taking no input until shown.
    private static T Screen<T>(Scene scene, Transform canvas, string name) where T : BaseMenu, new()
    {
        var rect = HudStyle.Element(scene, canvas, name).Stretch();
        // The panel is put on the entity before the menu component, so it is already there when T
        // is added.
        var panel = rect.Entity.AddComponent<Panel>();
        panel.alpha = 0f;
        panel.takesInput = false;
        return rect.Entity.AddComponent<T>();
    }

    /// A rounded button whose caption lights gold under the pointer.
    private static Button MenuButton(Scene scene, Transform parent, string name, string caption, Sprite? icon, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var button = HudStyle.TextButton(scene, parent, name, caption, icon, color, anchor, position, size, onClick);
        AddTextColor(button);
        return button;
    }

    /// <summary>
    /// Shared by the text buttons, the mode and arena cards and the level tiles, so a change of
    /// these two colours reaches them all.
    /// </summary>
    private static void AddTextColor(Button button)
    {
        var tint = button.Entity.AddComponent<ChangeButtonTextColor>();
        tint.normalTextColor = HudStyle.TextColor;
        tint.highlightTextColor = HudStyle.Gold;
    }

    private static Button RoundButton(Scene scene, Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        var button = HudStyle.IconButton(scene, parent, name, icon, anchor, new(0.5f, 0.5f), position, size, onClick);
        // IconButton takes no colour here, so the background is repainted afterwards. The
        // null-forgiving mark relies on that helper having put an Image on the button's entity.
        button.Entity.GetComponent<Image>()!.color = HudStyle.CardColor;
        return button;
    }

    /// A light veil over the yard, so the screen's text reads on it.
    private static void Backdrop(Scene scene, Transform p) =>
        HudStyle.Box(HudStyle.Element(scene, p, "Veil").Stretch(), null, new Color(0.04f, 0.07f, 0.11f, 0.28f));

    /// The dark veil of an overlay; it also keeps the pointer off the screen below.
    private static void Dim(Scene scene, Transform p) =>
        HudStyle.Box(HudStyle.Element(scene, p, "Dim").Stretch(), null, HudStyle.DimColor, hit: true);

    /// <summary>
    /// A centred card of fixed size. Contents are placed relative to the returned rectangle, so
    /// they move with it.
    /// </summary>
    private static RectTransform Card(Scene scene, Transform p, Vector2 size)
    {
        var card = HudStyle.Element(scene, p, "Card").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        // The card takes the pointer as well, so a click between its buttons stops at the card.
        HudStyle.Box(card, HudStyle.CardSprite, HudStyle.CardColor.WithAlpha(0.94f), hit: true);
        return card;
    }

    /// <summary>
    /// The width comes from the card's SizeDelta, less 20 on each side: 600 for the rewards card of
    /// 640. That works only for a card placed with a fixed size, as Card does.
    /// </summary>
    private static void Title(Scene scene, RectTransform card, string text, Color color) =>
        HudStyle.Label(scene, card.Transform, "Title", text, 40f, color, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 56f), new(card.SizeDelta.X - 40f, 52f));

    /// The screen's title at the top, with a small gold line above it.
    private static void Header(Scene scene, Transform p, string kicker, string title)
    {
        HudStyle.Label(scene, p, "Kicker", kicker, 22f, HudStyle.Gold, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 40f), new(800f, 30f));
        HudStyle.Label(scene, p, "Header", title, 52f, HudStyle.TextColor, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 84f), new(900f, 64f));
    }

    /// <summary>
    /// Anchored to the bottom left corner, hence the positive x and negative y. Screens that use it
    /// share the spot and the look and differ in the handler alone.
    /// </summary>
    private static Button Back(Scene scene, Transform p, Action onClick) =>
        MenuButton(scene, p, "BackButton", "BACK", Sprite.ArrowLeft, HudStyle.Secondary, new(0f, 1f), new(134f, -52f), new(220f, 62f), onClick);

    private static void Hint(Scene scene, Transform p, string text) =>
        HudStyle.Label(scene, p, "Hint", text, 19f, HudStyle.TextColor, shadow: true)
            .RectTransform!.Place(new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -26f), new(1100f, 28f));
}
