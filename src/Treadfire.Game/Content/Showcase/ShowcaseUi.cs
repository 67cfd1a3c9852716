/*
 * Lays out a sample interface from fixed captions and numbers, with no game state behind it. Build
 * makes one screen canvas and hands its root rectangle to a helper for each region, then adds a
 * separate canvas that stands in the world. Positions are measured from an anchor point on the
 * parent, with y running downwards, so 0 is the top edge and 1 the bottom. Offsets from the right
 * or bottom edge are therefore negative. Panels share the Header and Label helpers, and their
 * hand-set coordinates depend on the sizes those helpers use.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Combat;

namespace Treadfire.Game.Content.Showcase;

/// The user-interface half of the showcase scene: one screen canvas with every kind of element the
/// toolkit has (panels, icons, filled images, buttons in each state, toggles, a scroll list with its
/// bar, outlined text, joystick circles) arranged around the edges so the 3D half stays visible, plus a
/// small world-space label. Called by the showcase scene builder.
public static class ShowcaseUi
{
    private static readonly Color Green = new(0.20f, 0.72f, 0.38f, 1f);
    private static readonly Color Blue = new(0.20f, 0.50f, 0.90f, 1f);
    private static readonly Color Orange = new(0.96f, 0.55f, 0.16f, 1f);
    private static readonly Color Red = new(0.90f, 0.26f, 0.24f, 1f);
    private static readonly Color Grey = new(0.45f, 0.48f, 0.54f, 1f);
    /// <summary>
    /// Tile and Dim are white with partial alpha, so their final shade depends on what lies beneath
    /// them.
    /// </summary>
    private static readonly Color Tile = new(1f, 1f, 1f, 0.10f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.72f);

    private static readonly string[] Weapons =
    {
        "Ricochet cannon", "Twin cannon", "Homing missiles", "Mortar", "Mine layer", "Lightning gun",
        "Heavy cannon", "Triple shot", "Cluster mortar", "Rail gun", "Flak burst", "Plasma lance",
    };

    /// <summary>
    /// Paired with Weapons by index, so both arrays need the same length and order. A shorter price
    /// list would throw while the rows are built. A price of 0 marks a weapon as owned.
    /// </summary>
    private static readonly int[] Prices = { 0, 1500, 3200, 4800, 6000, 9500, 12000, 15500, 18000, 24000, 30000, 42000 };

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "ShowcaseCanvas", sortOrder: 0);
        var root = canvas.Rect();
        BuildTopBar(root);
        BuildImagesPanel(root);
        BuildWeaponList(root);
        BuildControls(root);
        // The left knob is drawn pushed right and up, as if held, while the right one rests in the
        // middle. The push is about 37 long and the knob's radius is 38, so it stays inside the
        // stick's radius of 85.
        BuildJoystick(root, "MoveJoystick", new Vector2(0f, 1f), new Vector2(44f, -40f), new Vector2(30f, -22f));
        BuildJoystick(root, "AimJoystick", new Vector2(1f, 1f), new Vector2(-44f, -40f), Vector2.Zero);
        BuildWorldLabel(scene);
    }

    /// <summary>
    /// Fills the top edge: health on the left, the title in the centre, and money with two buttons
    /// on the right.
    /// </summary>
    private static void BuildTopBar(RectTransform root)
    {
        // Health: heart, bar, numbers.
        var health = UiFactory.CreatePanel(root, "HealthPanel");
        health.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 16f), new Vector2(340f, 58f));
        var heart = UiFactory.CreateImage(health.Rect(), "Heart", Red, Sprite.Heart);
        heart.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(34f, 34f));
        var barBack = UiFactory.CreateImage(health.Rect(), "LifeBarBack", new Color(0f, 0f, 0f, 0.45f), Sprite.RoundedRect(12f));
        barBack.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(262f, 26f));
        var bar = UiFactory.CreateImage(barBack.Rect(), "LifeBar", Green, Sprite.RoundedRect(10f));
        // The fill sits 3 inside its backing on all sides, with a corner radius of 10 against 12,
        // so a dark rim shows around it.
        bar.Rect().Stretch(3f, 3f, 3f, 3f);
        bar.type = ImageType.Filled;
        // The fill and the caption are separate literals, so 0.72 and 72 / 100 have to be changed
        // together.
        bar.fillAmount = 0.72f;
        var hp = UiFactory.CreateText(barBack.Rect(), "LifeText", "72 / 100", 16f, Color.White, TextAnchor.MiddleCenter, bold: true);
        hp.Rect().Stretch();
        hp.Entity.AddComponent<Outline>().effectDistance = new Vector2(1.2f, 1.2f);

        var title = UiFactory.CreateText(root, "Title", "UI SHOWCASE", 36f, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(520f, 54f));
        var titleOutline = title.Entity.AddComponent<Outline>();
        titleOutline.effectColor = new Color(0.05f, 0.10f, 0.22f, 0.9f);
        titleOutline.effectDistance = new Vector2(2.5f, 2.5f);

        // Money in gold, then the round pause and camera buttons.
        var money = UiFactory.CreatePanel(root, "MoneyPanel");
        // The right-hand group is spaced from the screen edge: the camera button covers 20 to 78,
        // pause 84 to 142 and the money panel 156 to 370. Widening one means shifting those to its
        // left.
        money.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-156f, 16f), new Vector2(214f, 58f));
        var coin = UiFactory.CreateImage(money.Rect(), "Coin", UiFactory.Gold, Sprite.Coin);
        coin.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(38f, 38f));
        var amount = UiFactory.CreateText(money.Rect(), "Money", "12,450", 30f, UiFactory.Gold, TextAnchor.MiddleRight, bold: true);
        // The left inset of 56 keeps the amount clear of the coin, which ends at 50.
        amount.Rect().Stretch(56f, 0f, 16f, 0f);

        var pause = UiFactory.CreateIconButton(root, "PauseButton", Sprite.Pause, new Color(0.08f, 0.11f, 0.17f, 0.72f), Color.White, 0.42f);
        pause.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-84f, 16f), new Vector2(58f, 58f));
        var camera = UiFactory.CreateIconButton(root, "CameraButton", Sprite.Camera, new Color(0.08f, 0.11f, 0.17f, 0.72f), Color.White, 0.5f);
        camera.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 16f), new Vector2(58f, 58f));
    }

    /// <summary>
    /// Shows the icon sprites in a grid, with the three fill methods and a star rating below.
    /// Everything is placed from the panel's top left corner.
    /// </summary>
    private static void BuildImagesPanel(RectTransform root)
    {
        var panel = UiFactory.CreatePanel(root, "ImagesPanel");
        panel.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 90f), new Vector2(340f, 396f));
        var p = panel.Rect();
        Header(p, "Images & icons");

        var icons = new[]
        {
            Sprite.Pause, Sprite.Play, Sprite.Camera, Sprite.Star, Sprite.Heart, Sprite.Lock,
            Sprite.Check, Sprite.Cross, Sprite.ArrowLeft, Sprite.ArrowRight, Sprite.ArrowUp, Sprite.ArrowDown,
            Sprite.Coin, Sprite.Restart, Sprite.Home, Sprite.Gear, Sprite.Sound, Sprite.Plus,
        };
        // Tiles repeat every 51 units, so six columns end at 317 in a panel 340 wide, and three
        // rows end at 202, above the label at 218. A nineteenth icon would start a fourth row and
        // run into that label.
        const float tile = 44f, gap = 7f, left = 18f, top = 56f;
        for (int i = 0; i < icons.Length; i++)
        {
            var col = i % 6;
            var row = i / 6;
            var bg = UiFactory.CreateImage(p, "Tile" + i, Tile, Sprite.RoundedRect(10f));
            // Icon 8 falls in column 2, row 1, and lands at 120, 107.
            bg.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(left + col * (tile + gap), top + row * (tile + gap)), new Vector2(tile, tile));
            var tint = icons[i] == Sprite.Coin || icons[i] == Sprite.Star ? UiFactory.Gold : icons[i] == Sprite.Heart ? Red : Color.White;
            var icon = UiFactory.CreateImage(bg.Rect(), "Icon", tint, icons[i]);
            // The icon ignores the pointer, so a hit goes to the tile behind it.
            icon.raycastTarget = false;
            icon.Rect().Stretch(9f, 9f, 9f, 9f);
        }

        Label(p, "Filled images", new Vector2(18f, 218f));
        // Radial dial: a faint ring with a radial fill over it and the value in the middle.
        var dialBack = UiFactory.CreateImage(p, "DialBack", new Color(1f, 1f, 1f, 0.14f), Sprite.Circle);
        // The dial, gauge, pie and star column are all centred on y 306, for example 250 plus half
        // of 112 here and 262 plus half of 88 for the pie. Resizing one means moving its top to
        // keep them level.
        dialBack.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(18f, 250f), new Vector2(112f, 112f));
        var dial = UiFactory.CreateImage(dialBack.Rect(), "Dial", Orange, Sprite.RingOf(0.26f));
        dial.Rect().Stretch();
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        // The caption below states this value as 65%, and nothing links the two.
        dial.fillAmount = 0.65f;
        var dialText = UiFactory.CreateText(dialBack.Rect(), "DialText", "65%", 26f, Color.White, TextAnchor.MiddleCenter, bold: true);
        dialText.Rect().Stretch();

        // A vertical gauge, and a radial pie on a plain circle (a cooldown).
        var gaugeBack = UiFactory.CreateImage(p, "GaugeBack", new Color(0f, 0f, 0f, 0.4f), Sprite.RoundedRect(10f));
        gaugeBack.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(148f, 250f), new Vector2(30f, 112f));
        var gauge = UiFactory.CreateImage(gaugeBack.Rect(), "Gauge", Blue, Sprite.RoundedRect(8f));
        gauge.Rect().Stretch(3f, 3f, 3f, 3f);
        gauge.type = ImageType.Filled;
        // The fill method is set because this gauge fills along its height: 0.45 of the 106 units
        // left inside the insets is about 48.
        gauge.fillMethod = FillMethod.Vertical;
        gauge.fillAmount = 0.45f;

        var pieBack = UiFactory.CreateImage(p, "CooldownBack", new Color(0f, 0f, 0f, 0.4f), Sprite.Circle);
        pieBack.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(196f, 262f), new Vector2(88f, 88f));
        var pie = UiFactory.CreateImage(pieBack.Rect(), "Cooldown", new Color(1f, 1f, 1f, 0.35f), Sprite.Circle);
        pie.Rect().Stretch();
        pie.type = ImageType.Filled;
        pie.fillMethod = FillMethod.Radial360;
        pie.fillAmount = 0.3f;
        var bolt = UiFactory.CreateImage(pieBack.Rect(), "CooldownIcon", Color.White, Sprite.Heart);
        bolt.Rect().Stretch(24f, 24f, 24f, 24f);
        bolt.raycastTarget = false;

        // A three-star rating, two earned.
        for (int i = 0; i < 3; i++)
        {
            var star = UiFactory.CreateImage(p, "Star" + i, i < 2 ? UiFactory.Gold : new Color(1f, 1f, 1f, 0.22f), Sprite.Star);
            // The stars stack downwards, 38 apart and 32 tall, leaving gaps of 6.
            star.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(296f, 252f + i * 38f), new Vector2(32f, 32f));
        }
    }

    /// <summary>
    /// Builds a scrolling list with one button row per weapon, taking its state from the row's
    /// index and its price.
    /// </summary>
    private static void BuildWeaponList(RectTransform root)
    {
        var panel = UiFactory.CreatePanel(root, "WeaponsPanel");
        panel.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 90f), new Vector2(360f, 396f));
        var p = panel.Rect();
        Header(p, "Weapons");
        var list = UiFactory.CreateScrollList(p, "WeaponList", out var content, new Color(0f, 0f, 0f, 0.25f));
        // The top inset of 54 leaves room for the header, which ends at 46.
        list.Rect().Stretch(12f, 54f, 12f, 12f);
        const float rowH = 58f, rowGap = 6f;
        // The content must be as tall as all its rows for scrolling to reach the last one. Twelve
        // rows of 58 with gaps of 6 make 762, the final gap being taken off, against a visible
        // height of 330.
        content.SizeDelta = new Vector2(0f, Weapons.Length * (rowH + rowGap) - rowGap);
        for (int i = 0; i < Weapons.Length; i++)
        {
            var selected = i == 2;
            // Row 2 is drawn as selected and rows from 6 on as locked. These are fixed for display
            // and do not come from the prices.
            var locked = i >= 6;
            // The button's own caption is left empty because the name and price are separate texts
            // with different alignments.
            var row = UiFactory.CreateButton(content, "Row" + i, "", selected ? new Color(0.22f, 0.52f, 0.92f, 0.85f) : new Color(1f, 1f, 1f, 0.10f), 20f, 12f);
            row.Rect().AnchorMin = Vector2.Zero;
            // The anchors span the full width but meet at the top edge, so a width delta of 0
            // means as wide as the content, while the height is the plain 58. With the pivot at
            // the top, row 3 starts at 192.
            row.Rect().AnchorMax = new Vector2(1f, 0f);
            row.Rect().Pivot = new Vector2(0.5f, 0f);
            row.Rect().AnchoredPosition = new Vector2(0f, i * (rowH + rowGap));
            row.Rect().SizeDelta = new Vector2(0f, rowH);
            var name = UiFactory.CreateText(row.Rect(), "Name", Weapons[i], 18f, locked ? Dim : Color.White, TextAnchor.MiddleLeft, bold: true);
            name.Rect().Stretch(14f, 0f, 96f, 0f);
            // An owned weapon gets a tick and skips the price and its icon. This test comes before
            // the locked icon is chosen, so a free weapon in a locked row would show the tick with
            // a dimmed name.
            if (Prices[i] == 0)
            {
                var owned = UiFactory.CreateImage(row.Rect(), "Owned", Green, Sprite.Check);
                owned.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(26f, 26f));
                continue;
            }
            // The invariant culture keeps the comma separator on any machine, so 12000 reads
            // 12,000.
            var price = UiFactory.CreateText(row.Rect(), "Price", Prices[i].ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
                20f, UiFactory.Gold, TextAnchor.MiddleRight, bold: true);
            // The right inset of 42 clears the icon, which covers 12 to 36 from the row's right
            // edge.
            price.Rect().Stretch(150f, 0f, 42f, 0f);
            var icon = UiFactory.CreateImage(row.Rect(), "PriceIcon", locked ? Dim : UiFactory.Gold, locked ? Sprite.Lock : Sprite.Coin);
            icon.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(24f, 24f));
        }
        // Scrolled a little so the clipping of the viewport shows.
        content.AnchoredPosition = new Vector2(0f, -40f);
    }

    /// <summary>
    /// Builds the bottom panel of buttons and toggles. Three buttons of 170 with gaps of 15 and
    /// margins of 20 exactly fill its width of 580.
    /// </summary>
    private static void BuildControls(RectTransform root)
    {
        var panel = UiFactory.CreatePanel(root, "ControlsPanel");
        panel.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(580f, 156f));
        var p = panel.Rect();

        var play = UiFactory.CreateButton(p, "PlayButton", "PLAY", Green);
        play.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 18f), new Vector2(170f, 58f));
        var garage = UiFactory.CreateButton(p, "GarageButton", "GARAGE", Blue);
        garage.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(205f, 18f), new Vector2(170f, 58f));
        // The leading spaces push the centred caption to the right, making room for the lock icon
        // at the button's left.
        var locked = UiFactory.CreateButton(p, "LockedButton", "     LOCKED", Grey);
        locked.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(390f, 18f), new Vector2(170f, 58f));
        locked.interactable = false;
        // Relies on the button holding a Text among its children, which its caption supplies. The
        // label is dimmed here to match the lock icon.
        locked.GetComponentInChildren<Text>()!.color = Dim;
        var lockIcon = UiFactory.CreateImage(locked.Rect(), "LockIcon", Dim, Sprite.Lock);
        lockIcon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(24f, 24f));

        var sound = UiFactory.CreateToggle(p, "SoundToggle", "Sound effects", isOn: true);
        sound.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(24f, 94f), new Vector2(230f, 44f));
        var music = UiFactory.CreateToggle(p, "MusicToggle", "Music", isOn: false);
        music.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(270f, 94f), new Vector2(140f, 44f));
        var hint = UiFactory.CreateText(p, "Hint", "Tap a toggle to switch it", 16f, Dim, TextAnchor.MiddleRight);
        hint.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(390f, 94f), new Vector2(170f, 44f));
    }

    /// <summary>
    /// Draws a joystick as two circles, pinned to the given corner. The offset moves the knob from
    /// the stick's centre, with negative y meaning up.
    /// </summary>
    private static void BuildJoystick(RectTransform root, string name, Vector2 corner, Vector2 position, Vector2 knobOffset)
    {
        var stick = UiFactory.CreateImage(root, name, new Color(1f, 1f, 1f, 0.16f), Sprite.Circle);
        stick.Rect().Place(corner, corner, position, new Vector2(170f, 170f));
        stick.Entity.Tag = Tags.Joystick;
        var rim = stick.Entity.AddComponent<Outline>();
        rim.effectColor = new Color(1f, 1f, 1f, 0.35f);
        rim.effectDistance = new Vector2(3f, 3f);
        var knob = UiFactory.CreateImage(stick.Rect(), "Thumb", new Color(1f, 1f, 1f, 0.55f), Sprite.Circle);
        knob.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), knobOffset, new Vector2(76f, 76f));
        // The stick and its knob carry the same tag, so a search by that tag matches both.
        knob.Entity.Tag = Tags.Joystick;
    }

    private static void BuildWorldLabel(Scene scene)
    {
        // At 0.012 world units per canvas unit, the 220 by 64 canvas measures about 2.64 by 0.77
        // in the world. Sizes inside it stay in canvas units.
        var canvas = UiFactory.CreateWorldCanvas(scene, "WorldLabel", new Vector2(220f, 64f), worldScale: 0.012f);
        canvas.Transform.Position = new Vector3(0f, 3.2f, 0f);
        var r = canvas.Rect();
        var back = UiFactory.CreateImage(r, "Back", new Color(0.08f, 0.11f, 0.17f, 0.7f), Sprite.RoundedRect(14f));
        back.Rect().Stretch();
        // The backing and both bar images ignore the pointer, so they do not take hits meant for
        // the screen.
        back.raycastTarget = false;
        var label = UiFactory.CreateText(r, "Label", "World canvas", 20f, Color.White, TextAnchor.UpperCenter, bold: true);
        label.Rect().Stretch(0f, 6f, 0f, 0f);
        var barBack = UiFactory.CreateImage(r, "BarBack", new Color(0f, 0f, 0f, 0.5f), Sprite.RoundedRect(6f));
        // Anchored to the bottom edge and lifted by 10, which keeps the bar below the label, whose
        // text hangs from the top.
        barBack.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(180f, 14f));
        barBack.raycastTarget = false;
        var bar = UiFactory.CreateImage(barBack.Rect(), "Bar", Red, Sprite.RoundedRect(5f));
        bar.Rect().Stretch(2f, 2f, 2f, 2f);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.6f;
        bar.raycastTarget = false;
    }

    /// <summary>
    /// Writes a panel's heading in a box that ends at y 46. The content below starts at 54 or 56,
    /// so a taller heading means moving that too.
    /// </summary>
    private static void Header(RectTransform panel, string caption)
    {
        var t = UiFactory.CreateText(panel, "Header", caption, 22f, Color.White, TextAnchor.MiddleLeft, bold: true);
        t.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(18f, 10f), new Vector2(300f, 36f));
    }

    /// <summary>
    /// Writes a small dimmed caption 26 tall. Placed at 218 it ends at 244, just above the row of
    /// dials at 250.
    /// </summary>
    private static void Label(RectTransform panel, string caption, Vector2 at)
    {
        var t = UiFactory.CreateText(panel, "Label", caption, 17f, Dim, TextAnchor.MiddleLeft);
        t.Rect().Place(Vector2.Zero, Vector2.Zero, at, new Vector2(300f, 26f));
    }
}
