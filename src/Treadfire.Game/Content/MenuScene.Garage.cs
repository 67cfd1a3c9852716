/*
 * Builds the garage, the weapon shop and the upgrade shop of the menu scene. Each of the three
 * main methods takes its menu component from the Screens object, fills in that component's prices,
 * names and links to other screens, then lays out labels and buttons whose clicks call the
 * component's methods. BuildGarage also puts the tank models on the turntable and has BuildStats
 * work out the comparison bars. The code runs once per build and leaves later changes to the
 * components, which is why so many labels, images and entities are stored in their fields. Lists
 * that describe the same tank, weapon or upgrade are matched by index alone, so their order must
 * agree.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Content;

public static partial class MenuScene
{
    /// The tanks on the turntable are shown a little larger than life, so they fill the garage.
    private const float ModelScale = 1.15f;

    /// <summary>
    /// The screens in s and the turntable must exist before this call, since the garage is given
    /// direct references to them.
    /// </summary>
    private static void BuildGarage(Scene scene, Screens s, Entity turntable)
    {
        var garage = s.Garage;
        garage.levelsMenu = s.Levels;
        garage.selectArenaMenu = s.Arenas;
        garage.loadingMenu = s.Loading;
        garage.weaponsMenu = s.Weapons;
        garage.upgradesMenu = s.Upgrades;
        garage.notificationMenu = s.Notification;
        garage.rewardsMenu = s.Rewards;
        // The spread makes a new collection, so the garage does not share the catalogue's own
        // list.
        garage.tankPrices = [.. Catalogue.TankPrices];
        // Names and models both follow the order of PlayerTanks, so one index picks the same tank
        // in each; the prices must keep that order too. The invariant form gives the same capitals
        // whatever the machine's language.
        garage.tankNames = Array.ConvertAll(PlayerTanks.Names, n => n.ToUpperInvariant());

        // The models stand on the turntable, only the one shown active.
        var models = new Entity[PlayerTanks.All.Length];
        // One model for each player tank, all at the same spot and all switched off, so two can
        // never show through each other when the scene starts.
        for (int i = 0; i < models.Length; i++)
        {
            var model = Inert(scene.Instantiate(PlayerTanks.All[i], turntable.Transform));
            model.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
            model.Transform.LocalRotation = garage.defaultRotation;
            model.Transform.LocalScale = new Vector3(ModelScale);
            model.SetActive(false);
            models[i] = model;
        }
        garage.tanks = models;

        // A separate instance of the first tank, not part of garage.tanks. It goes to the
        // ShowcaseTurntable component together with the main screen, so the garage's own models
        // can be switched and turned without touching it.
        var showcase = Inert(scene.Instantiate(PlayerTanks.All[0], turntable.Transform));
        showcase.Name = "ShowcaseTank";
        showcase.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        showcase.Transform.LocalRotation = MathUtil.Yaw(-35f);
        showcase.Transform.LocalScale = new Vector3(ModelScale);
        var spinner = turntable.AddComponent<ShowcaseTurntable>();
        spinner.display = showcase;
        spinner.shownWith = [s.Main];

        var p = garage.Transform;
        // A fully transparent box over the whole screen area: nothing is drawn, but hit is on, and
        // the drag component on the same entity gets the garage it belongs to.
        var drag = HudStyle.Element(scene, p, "TankDisplay").Stretch();
        HudStyle.Box(drag, null, Color.Clear, hit: true);
        drag.Entity.AddComponent<GarageDragArea>().garage = garage;

        HudStyle.Label(scene, p, "Kicker", "GARAGE", 22f, HudStyle.Gold, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 40f), new(600f, 30f));
        // Stored in the garage, unlike the labels above and below it, because this text changes
        // with the tank on show.
        garage.tankNameLabel = HudStyle.Label(scene, p, "TankName", "SCOUT", 52f, HudStyle.TextColor, bold: true, shadow: true);
        garage.tankNameLabel.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 84f), new(700f, 64f));
        HudStyle.Label(scene, p, "DragHint", "Drag to turn the tank", 19f, HudStyle.TextColor, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 128f), new(600f, 28f));

        BuildStats(scene, p, garage);

        // The two arrows mirror each other: anchored to opposite edges, with x offsets of 90 and
        // -90 that both lead inwards.
        RoundButton(scene, p, "PrevTankButton", Sprite.ArrowLeft, new(0f, 0.5f), new(90f, -10f), 88f, garage.PrevTankButtonEvent);
        RoundButton(scene, p, "NextTankButton", Sprite.ArrowRight, new(1f, 0.5f), new(-90f, -10f), 88f, garage.NextTankButtonEvent);

        // Anchors run from 0 at the top to 1 at the bottom, and y offsets grow downwards, so items
        // tied to this point need a negative y to stand above the edge.
        var bottom = new Vector2(0.5f, 1f);
        // The entity is kept rather than the button, as that is what gets switched on and off.
        // This button and the next have centres 250 apart and are 230 wide, which leaves 20
        // between them.
        garage.changeWeaponButton = MenuButton(scene, p, "WeaponsButton", "WEAPONS", Sprite.Star, HudStyle.Secondary, bottom,
            new(-125f, -52f), new(230f, 62f), garage.ShowWeaponsMenu).Entity;
        garage.upgradeTankbutton = MenuButton(scene, p, "UpgradesButton", "UPGRADES", Sprite.ArrowUp, HudStyle.Secondary, bottom,
            new(125f, -52f), new(230f, 62f), garage.ShowUpgradesMenu).Entity;
        var start = MenuButton(scene, p, "StartButton", "START", Sprite.Play, HudStyle.Accent, new(1f, 1f), new(-154f, -56f), new(260f, 76f),
            garage.StartButtonEvent);
        // The outline starts at an alpha of 0.9 and the animation aims for 0.15, so the two
        // components must sit on the same entity.
        var glow = start.Entity.AddComponent<Outline>();
        glow.effectColor = new Color(1f, 1f, 1f, 0.9f);
        glow.effectDistance = new Vector2(4f, 4f);
        var pulse = start.Entity.AddComponent<AnimateUIObject>();
        pulse.type = AnimateUIObject.AnimationType.OutlineAlpha;
        pulse.targetValue = 0.15f;
        pulse.animationSpeed = 0.9f;
        garage.startButton = start.Entity;

        // For a tank not owned: its price and a buy button, in place of the owned tank's buttons.
        var tab = HudStyle.Element(scene, p, "PurchaseTankTab").Place(bottom, new(0.5f, 0.5f), new(0f, -60f), new(470f, 90f));
        HudStyle.Box(tab, HudStyle.CardSprite, HudStyle.CardColor, hit: true);
        HudStyle.Label(scene, tab.Transform, "Caption", "PRICE", 18f, HudStyle.MutedText, TextAnchor.MiddleLeft, bold: true)
            .RectTransform!.Place(new(0f, 0.5f), new(0f, 0.5f), new(26f, -18f), new(180f, 24f));
        garage.priceLabel = HudStyle.Label(scene, tab.Transform, "PriceText", "$0", 38f, HudStyle.Gold, TextAnchor.MiddleLeft, bold: true);
        garage.priceLabel.RectTransform!.Place(new(0f, 0.5f), new(0f, 0.5f), new(24f, 12f), new(220f, 46f));
        MenuButton(scene, tab.Transform, "BuyButton", "BUY", Sprite.Coin, HudStyle.Accent, new(1f, 0.5f), new(-104f, 0f), new(180f, 62f),
            garage.PurchaseTankButonEvent);
        // Hidden at the start, and handed to the garage on the next line so that it can be shown
        // later.
        tab.Entity.SetActive(false);
        garage.purchaseTankTab = tab.Entity;

        // The amount comes from the same constant as the menu's reward, so the caption follows
        // when that changes.
        MenuButton(scene, p, "RewardsButton", "FREE " + Wallet.Price(TanksMenu.VideoReward), Sprite.Plus, Color.FromHex("#E5A43D"),
            new(1f, 0f), new(-149f, 116f), new(250f, 54f), garage.ShowRewardsMenu);
        Back(scene, p, garage.BackButtonEvent);
    }

    /// <summary>
    /// The order must match the three rows of garage.tankStats in BuildStats: health, move speed,
    /// body rotation speed. A caption added here needs a row there as well.
    /// </summary>
    private static readonly string[] StatCaptions = ["ARMOR", "SPEED", "HANDLING"];

    /// A card at the left: how each tank compares with the best of the garage.
    private static void BuildStats(Scene scene, Transform p, TanksMenu garage)
    {
        // Reads the figures from the prototypes, so no tank has to be created for it. Each player
        // tank must carry a TankController: a null would fail in the lines below.
        var tanks = Array.ConvertAll(PlayerTanks.All, t => t.PrototypeComponent<TankController>()!);
        // Indexed by stat first and then by tank, each row scaled on its own, so a bar compares
        // tanks within one stat and never one stat with another.
        garage.tankStats =
        [
            Shares(Array.ConvertAll(tanks, t => t.health)),
            Shares(Array.ConvertAll(tanks, t => t.tankMoveSpeed)),
            Shares(Array.ConvertAll(tanks, t => t.bodyRotationSpeed)),
        ];
        var card = HudStyle.Element(scene, p, "Stats").Place(new(0f, 1f), new(0f, 1f), new(24f, -110f), new(300f, 134f));
        HudStyle.Box(card, HudStyle.CardSprite, HudStyle.CardColor);
        garage.statBars = new Image[StatCaptions.Length];
        for (int i = 0; i < StatCaptions.Length; i++)
        {
            // Row centres at 28, 66 and 104 in a card 134 high; a fourth would fall at 142,
            // outside it, so the card would have to grow.
            var y = 28f + i * 38f;
            HudStyle.Label(scene, card.Transform, StatCaptions[i], StatCaptions[i], 17f, HudStyle.MutedText, TextAnchor.MiddleLeft, bold: true)
                .RectTransform!.Place(new(0f, 0f), new(0f, 0.5f), new(18f, y), new(110f, 24f));
            var back = HudStyle.Element(scene, card.Transform, StatCaptions[i] + "Bar").Place(new(0f, 0f), new(0f, 0.5f), new(128f, y), new(152f, 14f));
            HudStyle.Box(back, HudStyle.BarSprite, HudStyle.BarBack);
            var fill = HudStyle.Box(HudStyle.Element(scene, back.Transform, "Fill").Stretch(2f, 2f, 2f, 2f), HudStyle.BarSprite, HudStyle.Gold);
            // Filled images draw only a part of their width. The amount is not set here; the image
            // is stored at the same index as its row of tankStats.
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            garage.statBars[i] = fill;
        }
    }

    /// Each figure as a share of the largest, never quite empty so the weakest still shows a bar.
    private static float[] Shares(float[] figures)
    {
        // Max throws on an empty array, so there must be at least one tank.
        var best = figures.Max();
        // Figures of 100, 50 and 5 give 1, 0.5 and 0.12, the last raised from 0.05. When the
        // largest is 0 or less the result is 0 for each, which avoids dividing by zero.
        return Array.ConvertAll(figures, f => best > 0f ? MathF.Max(0.12f, f / best) : 0f);
    }

    /// <summary>
    /// Rows follow the order of Weapons.All. The catalogue's names, blurbs and prices are read with
    /// the same index, so they need at least as many entries in the same order.
    /// </summary>
    private static void BuildWeapons(Scene scene, Screens s)
    {
        var shop = s.Weapons;
        shop.notificationMenu = s.Notification;
        shop.weaponPrices = [.. Catalogue.WeaponPrices];
        // Selected and unselected buttons use the same corner sizes, 16 at rest and 24 when
        // clicked, so only the two colours further down tell them apart.
        shop.unselectedNormalSprite = Sprite.RoundedRect(16f);
        shop.unselectedClickedSprite = Sprite.RoundedRect(24f);
        shop.selectedNormalSprite = Sprite.RoundedRect(16f);
        shop.selectedClickedSprite = Sprite.RoundedRect(24f);
        shop.unselectedColor = HudStyle.Secondary;
        shop.selectedColor = HudStyle.Accent;

        var p = shop.Transform;
        Dim(scene, p);
        var card = Card(scene, p, new(800f, 640f));
        Title(scene, card, "WEAPONS", HudStyle.TextColor);
        HudStyle.Label(scene, card.Transform, "Subtitle", "One weapon for every tank. Buy it once, equip it any time.", 20f, HudStyle.MutedText)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 98f), new(700f, 28f));

        var list = UiFactory.CreateScrollList(card, "WeaponList", out var content, new Color(0f, 0f, 0f, 0.22f));
        list.Entity.GetComponent<RectTransform>()!.Place(new(0.5f, 0f), new(0.5f, 0f), new(0f, 128f), new(740f, 420f));
        list.scrollSensitivity = 90f;
        // Pins the content to the top of the list across its full width, so it grows downwards as
        // rows are added.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = new Vector2(0.5f, 0f);
        const float rowHeight = 96f, gap = 10f;
        var count = Weapons.All.Length;
        // The last row has no gap after it, hence the subtraction. Four rows come to 414, just
        // inside the list's height of 420, while five come to 520 and need scrolling.
        content.SizeDelta = new Vector2(0f, count * (rowHeight + gap) - gap);
        shop.scrollRect = list;
        shop.scrollBar = list.verticalScrollbar;

        shop.weaponButtons = new Button[count];
        shop.weaponPriceLabels = new Text[count];
        shop.weaponStateLabels = new Text[count];
        for (int k = 0; k < count; k++)
        {
            // The click handler below runs long after the loop. It must capture a copy made in
            // this pass, because the loop variable k is shared by all passes and would by then
            // equal count.
            int weapon = k;
            var row = HudStyle.Element(scene, content.Transform, "Weapon" + k + "Button");
            row.AnchorMin = new Vector2(0f, 0f);
            row.AnchorMax = new Vector2(1f, 0f);
            row.Pivot = new Vector2(0.5f, 0f);
            row.SizeDelta = new Vector2(0f, rowHeight);
            // Rows are placed by hand, 106 apart: 0, 106, 212 and so on. This step must stay equal
            // to the one used for the content's height, or the last rows would be cut off.
            row.AnchoredPosition = new Vector2(0f, k * (rowHeight + gap));
            HudStyle.Box(row, shop.unselectedNormalSprite, HudStyle.Secondary, hit: true);
            var button = row.Entity.AddComponent<Button>();
            button.onClick.AddListener(() => shop.WeaponButtonEvent(weapon));

            var iconBack = HudStyle.Element(scene, row.Transform, "IconBack").Place(new(0f, 0.5f), new(0f, 0.5f), new(12f, 0f), new(150f, 76f));
            HudStyle.Box(iconBack, Sprite.RoundedRect(12f), new Color(1f, 1f, 1f, 0.85f));
            var iconArea = HudStyle.Element(scene, iconBack.Transform, "Icon").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(150f, 76f));
            WeaponIcon.Build(scene, iconArea, Weapons.All[k]);

            HudStyle.Label(scene, row.Transform, "Caption", Catalogue.WeaponNames[k].ToUpperInvariant(), 27f, HudStyle.TextColor, TextAnchor.MiddleLeft, bold: true)
                .RectTransform!.Place(new(0f, 0f), new(0f, 0.5f), new(182f, 30f), new(360f, 36f));
            HudStyle.Label(scene, row.Transform, "Blurb", Catalogue.WeaponBlurbs[k], 18f, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleLeft)
                .RectTransform!.Place(new(0f, 0f), new(0f, 0.5f), new(182f, 62f), new(380f, 26f));
            // State and price are both built for each row, one below the other at the right edge,
            // and stored under the weapon's index so the shop can update either.
            var state = HudStyle.Label(scene, row.Transform, "State", WeaponsMenu.OwnedCaption, 18f, HudStyle.TextColor, TextAnchor.MiddleRight, bold: true);
            state.RectTransform!.Place(new(1f, 0f), new(1f, 0.5f), new(-20f, 62f), new(150f, 26f));
            shop.weaponStateLabels[k] = state;
            var price = HudStyle.Label(scene, row.Transform, "Price", Wallet.Price(Catalogue.WeaponPrices[k]), 30f, HudStyle.Gold, TextAnchor.MiddleRight, bold: true);
            price.RectTransform!.Place(new(1f, 0f), new(1f, 0.5f), new(-20f, 30f), new(150f, 36f));
            shop.weaponPriceLabels[k] = price;
            AddTextColor(button);
            shop.weaponButtons[k] = button;
        }
        // Closing goes through the garage, not the shop itself, just as the garage's own button
        // opens it.
        MenuButton(scene, card.Transform, "CloseButton", "DONE", Sprite.Check, HudStyle.Accent, new(0.5f, 1f), new(0f, -46f), new(240f, 60f),
            s.Garage.HideWeaponsMenu);
    }

    /// <summary>
    /// The number of rows comes from the shop's upgradeNames, so the catalogue's captions must have
    /// at least that many entries, in the same order.
    /// </summary>
    private static void BuildUpgrades(Scene scene, Screens s)
    {
        var shop = s.Upgrades;
        shop.notificationMenu = s.Notification;
        shop.upgradeStartPrices = [.. Catalogue.UpgradeStartPrices];
        shop.priceIncreaseValues = [.. Catalogue.UpgradePriceIncreases];
        shop.tankNames = Array.ConvertAll(PlayerTanks.Names, n => n.ToUpperInvariant());

        var p = shop.Transform;
        Dim(scene, p);
        var card = Card(scene, p, new(800f, 580f));
        Title(scene, card, "UPGRADES", HudStyle.TextColor);
        shop.tankNameLabel = HudStyle.Label(scene, card.Transform, "TankName", "SCOUT", 22f, HudStyle.Gold, bold: true);
        shop.tankNameLabel.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 98f), new(600f, 28f));

        var n = shop.upgradeNames.Length;
        shop.upgradeIndicators = new UpgradeTab[n];
        shop.upgradePriceLabels = new Text[n];
        shop.upgradeButtons = new Button[n];
        for (int u = 0; u < n; u++)
        {
            // A copy for each pass, for the same reason as in BuildWeapons: without it each BUY
            // button would ask for upgrade n, which does not exist.
            int upgrade = u;
            // Rows are 80 high and 92 apart. The fourth ends at 132 + 276 + 80 = 488, but a fifth
            // would reach 580, the card's full height, and run into the DONE button.
            var row = HudStyle.Element(scene, card.Transform, "Upgrade" + u).Place(new(0.5f, 0f), new(0.5f, 0f), new(0f, 132f + u * 92f), new(740f, 80f));
            HudStyle.Box(row, Sprite.RoundedRect(14f), new Color(1f, 1f, 1f, 0.07f));
            HudStyle.Label(scene, row.Transform, "Caption", Catalogue.UpgradeCaptions[u], 26f, HudStyle.TextColor, TextAnchor.MiddleLeft, bold: true)
                .RectTransform!.Place(new(0f, 0.5f), new(0f, 0.5f), new(24f, 0f), new(170f, 40f));
            var tab = row.Entity.AddComponent<UpgradeTab>();
            // One bar for each upgrade level. Bars are 36 apart from x = 200 and the price label
            // begins at 740 - 168 - 140 = 432, so six fit (ending at 408) and a seventh would
            // overlap it.
            tab.bars = new Image[UpgradeMenu.maxUpgradeValue];
            for (int i = 0; i < tab.bars.Length; i++)
            {
                var bar = HudStyle.Element(scene, row.Transform, "Bar" + i).Place(new(0f, 0.5f), new(0f, 0.5f), new(200f + i * 36f, 0f), new(28f, 34f));
                // Bars start in the tab's empty colour, and the tab keeps them in order from left
                // to right.
                tab.bars[i] = HudStyle.Box(bar, Sprite.RoundedRect(6f), tab.emptyColor);
            }
            shop.upgradeIndicators[u] = tab;
            var price = HudStyle.Label(scene, row.Transform, "Price", UpgradeMenu.MaxedCaption, 28f, HudStyle.Gold, TextAnchor.MiddleRight, bold: true);
            price.RectTransform!.Place(new(1f, 0.5f), new(1f, 0.5f), new(-168f, 0f), new(140f, 40f));
            shop.upgradePriceLabels[u] = price;
            // The button is stored as well as wired, at the same index as its price label and
            // indicator, so the shop can reach the three parts of a row together.
            shop.upgradeButtons[u] = MenuButton(scene, row.Transform, "BuyButton", "BUY", Sprite.Plus, HudStyle.Accent, new(1f, 0.5f), new(-78f, 0f),
                new(136f, 58f), () => shop.PurchaseUpgrade(upgrade));
        }
        MenuButton(scene, card.Transform, "CloseButton", "DONE", Sprite.Check, HudStyle.Accent, new(0.5f, 1f), new(0f, -46f), new(240f, 60f),
            s.Garage.HideUpgradesMenu);
    }
}
