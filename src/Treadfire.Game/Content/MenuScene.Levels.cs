/*
 * Builds the two screens where a battle is picked, the level grid and the survival arenas, and
 * supplies the levels' own names. BuildLevels makes one button per world, hangs a container of
 * level tiles on it and leaves each tile to LevelButtonAt, while BuildArenas lays out its cards in
 * one loop. Both expect the menu components in Screens to exist already and write buttons, icons
 * and handlers into them. LevelName serves the grid and the loading screen's description from one
 * lazily filled array.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Content;

public static partial class MenuScene
{
    private static readonly Color LevelColor = Color.FromHex("#2BB3A3");
    private static readonly Color DotSlotColor = new(1f, 1f, 1f, 0.22f);
    /// <summary>
    /// Indexed by world number minus one, so it needs at least GameScenes.Worlds entries; with
    /// fewer, BuildLevels throws while the scene is being built.
    /// </summary>
    private static readonly string[] WorldColors = ["#2BB3A3", "#3D8FE5", "#8A5CE5"];
    /// <summary>
    /// Indexed by arena number minus one, so GameScenes.Arenas sets its least length.
    /// </summary>
    private static readonly string[] ArenaColors = ["#E58A3D", "#E5603D", "#C7405A"];

    private static void BuildLevels(Scene scene, Screens s)
    {
        var menu = s.Levels;
        menu.tanksMenu = s.Garage;
        menu.gameModeMenu = s.Mode;
        var p = menu.Transform;
        Backdrop(scene, p);
        Header(scene, p, "ARCADE", "CHOOSE A LEVEL");

        var worlds = new Button[GameScenes.Worlds];
        for (int w = 1; w <= GameScenes.Worlds; w++)
        {
            // The click handler captures this copy. A for loop has one variable for all its
            // passes, so capturing w would send each button the value left after the loop.
            int world = w;
            // World 2 is the centre: worlds 1, 2 and 3 land at -300, 0 and 300, and a width of 270
            // leaves gaps of 30.
            var x = (w - 2) * 300f;
            var button = MenuButton(scene, p, "World" + w + "Button", "WORLD " + w, null, Color.FromHex(WorldColors[w - 1]),
                new(0.5f, 0f), new(x, 172f), new(270f, 64f), () => menu.WorldButtonEvent(world));
            var mark = button.Entity.AddComponent<Outline>();
            mark.effectColor = HudStyle.Gold;
            mark.effectDistance = new Vector2(5f, 5f);
            mark.Enabled = false;
            var pulse = button.Entity.AddComponent<AnimateUIObject>();
            pulse.type = AnimateUIObject.AnimationType.OutlineAlpha;
            pulse.targetValue = 0.35f;
            pulse.animationSpeed = 0.8f;
            worlds[w - 1] = button;

            // This world's level buttons share the grid area with the other worlds'; only one set is up.
            var group = HudStyle.Element(scene, p, "World" + w + "Levels").Stretch();
            // The container sits on the world's button, but its tiles are children of the separate
            // stretched group, so moving the button does not move them. Slot l - 1 holds level l.
            var container = button.Entity.AddComponent<LevelContaner>();
            container.levelButtons = new LevelButton[GameScenes.LevelsPerWorld];
            for (int l = 1; l <= GameScenes.LevelsPerWorld; l++)
                container.levelButtons[l - 1] = LevelButtonAt(scene, group.Transform, menu, w, l);
        }
        menu.worldButtons = worlds;
        Back(scene, p, menu.BackButtonEvent);
    }

    private static LevelButton LevelButtonAt(Scene scene, Transform parent, LevelsMenu menu, int world, int level)
    {
        int index = GameScenes.BuildIndexOf(world, level);
        // Five tiles to a row. Level 7 gives column 1 and row 1, so x is (1 - 2) * 170 = -170 and
        // y is 318 + 170 = 488.
        var column = (level - 1) % 5;
        var row = (level - 1) / 5;
        var rect = HudStyle.Element(scene, parent, "Level" + level + "Button")
            .Place(new(0.5f, 0f), new(0.5f, 0.5f), new((column - 2) * 170f, 318f + row * 170f), new(146f, 146f));
        HudStyle.Box(rect, HudStyle.CardSprite, LevelColor, hit: true);
        var button = rect.Entity.AddComponent<Button>();
        button.onClick.AddListener(() => menu.LevelButtonEvent(index));
        var colors = button.colors;
        colors.disabledColor = new Color(0.42f, 0.47f, 0.52f, 0.92f);
        button.colors = colors;

        var caption = HudStyle.Label(scene, rect.Transform, "Caption", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            58f, HudStyle.TextColor, bold: true, shadow: true);
        caption.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 46f), new(140f, 64f));
        AddTextColor(button);
        // The level's own name, when its file gives one; it hides with the caption while locked.
        if (LevelName(world, level) is { } name)
        {
            var title = HudStyle.Label(scene, caption.Transform, "LevelName", name, 15f, new Color(1f, 1f, 1f, 0.92f), bold: true);
            title.RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 40f), new(136f, 22f));
        }

        // The rating under the number: three slots, the earned ones gold. They hide with the caption.
        var dots = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The three slots stand at x -34, 0 and 34, so dots[0] is the leftmost star.
            var at = new Vector2((i - 1) * 34f, 72f);
            var slot = HudStyle.Element(scene, caption.Transform, "Slot" + (i + 1)).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), at, new(28f, 28f));
            HudStyle.Box(slot, Sprite.Star, DotSlotColor);
            // The gold star shares its slot's centre, is slightly larger (30 against 28) and is
            // created later, so an active one covers the slot.
            var dot = HudStyle.Element(scene, caption.Transform, "Dot" + (i + 1)).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), at, new(30f, 30f));
            dots[i] = HudStyle.Box(dot, Sprite.Star, HudStyle.Gold);
            dot.Entity.SetActive(false);
        }

        // A child of the tile and not of the caption, so the lock can show while the caption and
        // its stars are hidden.
        var lockRect = HudStyle.Element(scene, rect.Transform, "Lock").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(54f, 54f));
        HudStyle.Box(lockRect, Sprite.Lock, new Color(1f, 1f, 1f, 0.85f));
        lockRect.Entity.SetActive(false);

        var levelButton = rect.Entity.AddComponent<LevelButton>();
        levelButton.progressDots = dots;
        levelButton.sceneIndex = index;
        levelButton.lockIcon = lockRect.Entity;
        // Tiles of different worlds with the same level number occupy the same spot, so each is
        // handed back inactive and waits to be switched on.
        rect.Entity.SetActive(false);
        return levelButton;
    }

    // The campaign's level files ship with the game and are read for their names once per run.
    private static readonly Lazy<string?[]> LevelNames = new(ReadLevelNames);

    /// The name the level's file gives it ("The Crossroads"), or null.
    public static string? LevelName(int world, int level)
    {
        // Level 1 of world 1 has build index 1, hence the minus one. With ten levels to a world,
        // world 2 level 7 is index 17 and slot 16.
        var index = GameScenes.BuildIndexOf(world, level) - 1;
        var names = LevelNames.Value;
        return index >= 0 && index < names.Length ? names[index] : null;
    }

    /// <summary>
    /// A slot stays null when the level's file is missing, fails to load or has a blank name, so
    /// callers see one "no name" case. An exception thrown here would be kept by the Lazy and
    /// thrown again at each later lookup.
    /// </summary>
    private static string?[] ReadLevelNames()
    {
        var names = new string?[GameScenes.Worlds * GameScenes.LevelsPerWorld];
        for (int w = 1; w <= GameScenes.Worlds; w++)
        {
            for (int l = 1; l <= GameScenes.LevelsPerWorld; l++)
            {
                var name = GameScenes.LevelFileName(w, l);
                // The order matters: file is only touched once TryLoad has returned true, which is
                // what the null-forgiving mark relies on.
                if (File.Exists(LevelLoader.PathOf(name)) && LevelLoader.TryLoad(name, out var file, out _) && !string.IsNullOrWhiteSpace(file!.Name))
                    names[GameScenes.BuildIndexOf(w, l) - 1] = file.Name;
            }
        }
        return names;
    }

    private static void BuildArenas(Scene scene, Screens s)
    {
        var menu = s.Arenas;
        menu.tanksMenu = s.Garage;
        menu.gameModeMenu = s.Mode;
        var p = menu.Transform;
        Backdrop(scene, p);
        Header(scene, p, "SURVIVAL", "CHOOSE AN ARENA");
        var best = HudStyle.Label(scene, p, "BestText", "", 24f, HudStyle.Gold, bold: true, shadow: true);
        best.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 136f), new(600f, 34f));
        // Read once, while the scene is built, through the MenuScreens entity; s.All must
        // therefore be set before this method runs. A score of zero shows the prompt instead.
        var bestScore = ProfileKeys.SurvivalScore.Get(s.All.Entity.Scene.Runtime.Store);
        best.text = bestScore > 0 ? "BEST SCORE  " + Wallet.Format(bestScore) : "HOLD OUT AS LONG AS YOU CAN";

        var buttons = new Button[GameScenes.Arenas];
        // The first slot stays null because arena 1 gets no lock, so readers of lockMarks must
        // allow for null.
        var locks = new Entity?[GameScenes.Arenas];
        for (int a = 1; a <= GameScenes.Arenas; a++)
        {
            // Declared inside the loop, so each handler captures its own arena's index; arena 1 is
            // FirstArenaIndex itself.
            int index = GameScenes.FirstArenaIndex + a - 1;
            var rect = HudStyle.Element(scene, p, "Arena" + a + "Button")
                .Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new((a - 2) * 360f, 50f), new(320f, 330f));
            HudStyle.Box(rect, HudStyle.CardSprite, Color.FromHex(ArenaColors[a - 1]), hit: true);
            var button = rect.Entity.AddComponent<Button>();
            button.onClick.AddListener(() => menu.LevelButtonEvent(index));
            HudStyle.Label(scene, rect.Transform, "Caption", "ARENA " + a, 42f, HudStyle.TextColor, bold: true, shadow: true)
                .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 200f), new(300f, 56f));
            var badge = HudStyle.Element(scene, rect.Transform, "Badge").Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 96f), new(110f, 110f));
            HudStyle.Box(badge, Sprite.Circle, new Color(1f, 1f, 1f, 0.22f));
            HudStyle.Box(HudStyle.Element(scene, badge.Transform, "Icon").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(62f, 62f)),
                Sprite.Heart, HudStyle.TextColor);
            // The note is only text; whether an arena is open is not decided in this method.
            var note = HudStyle.Label(scene, rect.Transform, "Note", a == 1 ? "Always open" : "Opens with world " + a, 21f, new Color(1f, 1f, 1f, 0.9f));
            note.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 262f), new(300f, 30f));
            AddTextColor(button);
            if (a > 1)
            {
                var lockRect = HudStyle.Element(scene, rect.Transform, "Lock").Place(new(1f, 0f), new(0.5f, 0.5f), new(-40f, 40f), new(40f, 40f));
                HudStyle.Box(lockRect, Sprite.Lock, HudStyle.TextColor);
                lockRect.Entity.SetActive(false);
                locks[a - 1] = lockRect.Entity;
            }
            buttons[a - 1] = button;
        }
        menu.arenaButtons = buttons;
        menu.lockMarks = locks;
        Back(scene, p, menu.BackButtonEvent);
    }
}
