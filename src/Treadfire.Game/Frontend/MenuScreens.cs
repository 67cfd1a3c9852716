using System.Numerics;
using System.Text.Json;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// Knows every screen of the menu scene by name and which one is up, and gives the menus their desktop
/// habits: Tab and the arrow keys move a visible focus between the buttons of the screen taking input,
/// Enter presses the focused button, Escape does what the screen's back button does (the main menu has
/// none, so there it does nothing). It shows the wallet on the screens that spend money, and writes the
/// menu's part of the automation dump. The menu scene registers the screens, overlays after what they
/// cover.
public sealed class MenuScreens : Behaviour, IDumpSource
{
    private sealed record Entry(string Name, BaseMenu Menu, Action? Back, bool SpendsMoney);

    private readonly List<Entry> screens = new();
    private readonly List<Button> buttons = new();
    private readonly List<Button> candidates = new();
    private Entry? focusScreen;
    private Button? focused;

    // Set by the menu scene.
    public LevelsMenu? levelsMenu;
    public TanksMenu? tanksMenu;
    public Wallet? wallet;

    /// The balance chip, shown while a screen that spends money is up.
    public Panel? walletPanel;
    public Color focusColor = Color.FromHex("#FFC83D");

    /// Adds a screen; <paramref name="back"/> is what Escape does on it (null: nothing).
    public void Add(string name, BaseMenu menu, Action? back, bool spendsMoney = false) =>
        screens.Add(new Entry(name, menu, back, spendsMoney));

    /// The name of the screen that is up: the last registered one showing (an overlay over the garage
    /// wins over the garage); "none" before any is shown.
    public string Current => Top()?.Name ?? "none";

    /// The button the keyboard focus rests on, if any.
    public Button? Focused => focused;

    public BaseMenu? Find(string name)
    {
        foreach (var s in screens) if (s.Name == name) return s.Menu;
        return null;
    }

    protected override void Update()
    {
        var top = Top();
        if (walletPanel is not null)
        {
            var show = top is { SpendsMoney: true };
            walletPanel.alpha = MathUtil.MoveTowards(walletPanel.alpha, show ? 1f : 0f, Time.UnscaledDeltaTime * 6f);
        }
        if (top != focusScreen) SetFocus(null);
        focusScreen = top;
        // The settings screen over the menu takes the keys while it shows.
        if (top is null || !TakesInput(top.Menu) || Runtime.UI.HasModalScreen) return;

        if (Input.GetKeyDown(Key.Escape))
        {
            top.Back?.Invoke();
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            if (focused is not null && focused.IsInteractable() && focused.Entity.ActiveInHierarchy) focused.onClick.Invoke();
            return;
        }
        var back = Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Left)
                   || (Input.GetKeyDown(Key.Tab) && (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift)));
        var forward = !back && (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Tab));
        if (back || forward) MoveFocus(top.Menu, forward ? 1 : -1);
    }

    private Entry? Top()
    {
        for (int i = screens.Count - 1; i >= 0; i--)
            if (screens[i].Menu.IsShowing) return screens[i];
        return null;
    }

    private static bool TakesInput(BaseMenu menu) => menu.GetComponent<Panel>() is { takesInput: true };

    /// Steps the focus to the next (or previous) button of the screen in reading order, top to bottom
    /// and left to right; the first press lands on the first button.
    private void MoveFocus(BaseMenu menu, int step)
    {
        candidates.Clear();
        menu.Entity.GetComponentsInChildren(candidates);
        buttons.Clear();
        foreach (var b in candidates)
            if (b.IsInteractable() && b.Entity.ActiveInHierarchy && b.Entity.GetComponent<RectTransform>() is not null) buttons.Add(b);
        if (buttons.Count == 0) return;
        buttons.Sort(ReadingOrder);
        var at = focused is null ? -1 : buttons.IndexOf(focused);
        var next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : (at + step + buttons.Count) % buttons.Count;
        SetFocus(buttons[next]);
    }

    private static int ReadingOrder(Button a, Button b)
    {
        var ya = OrderY(a, out var xa);
        var yb = OrderY(b, out var xb);
        // Buttons whose centres are within a few pixels of height share a row.
        var dy = ya - yb;
        if (MathF.Abs(dy) > 12f) return dy < 0 ? -1 : 1;
        return xa.CompareTo(xb);
    }

    /// Where a button comes in reading order. The rows of a scrolling list all come where the list
    /// is, in their order in the list, wherever it is scrolled to and whether they are in sight or not.
    private static float OrderY(Button b, out float x)
    {
        var r = b.Entity.GetComponent<RectTransform>()!.GetScreenRect();
        x = r.Center.X;
        var list = b.GetComponentInParent<ScrollRect>();
        if (list?.viewport is not { } view || list.content is not { } content) return r.Center.Y;
        var top = view.GetScreenRect().Y;
        var offset = r.Y - content.GetScreenRect().Y;
        return top + 13f * (offset / MathF.Max(1f, r.Height));
    }

    private void SetFocus(Button? button)
    {
        if (focused == button) return;
        if (focused is not null)
        {
            if (focused.Entity.GetComponent<Outline>() is { } old && focused.Entity.GetComponent<FocusRing>() is not null) old.Enabled = false;
            focused.Entity.GetComponent<ChangeButtonTextColor>()?.SetFocused(false);
        }
        focused = button;
        Runtime.UI.SelectedEntity = button?.Entity;
        if (button is null) return;
        var ring = button.Entity.GetComponent<FocusRing>();
        if (ring is null)
        {
            // The first time a button is focused it gets its own ring; buttons with an outline of their
            // own (the selected world) keep theirs and show the caption colour only.
            if (button.Entity.GetComponent<Outline>() is null)
            {
                button.Entity.AddComponent<FocusRing>();
                var outline = button.Entity.AddComponent<Outline>();
                outline.effectColor = focusColor;
                outline.effectDistance = new Vector2(4f, 4f);
            }
        }
        else if (button.Entity.GetComponent<Outline>() is { } outline)
        {
            outline.Enabled = true;
        }
        button.Entity.GetComponent<ChangeButtonTextColor>()?.SetFocused(true);
        ScrollIntoView(button);
    }

    /// A focused row of a scrolling list (the weapons shop) is scrolled into sight.
    private static void ScrollIntoView(Button button)
    {
        var list = button.GetComponentInParent<ScrollRect>();
        var view = list?.viewport;
        var row = button.Entity.GetComponent<RectTransform>();
        if (list is null || view is null || row is null) return;
        var r = row.GetScreenRect();
        var v = view.GetScreenRect();
        var scale = view.GetScreenScale().Y;
        if (scale <= 0f) return;
        if (r.Y < v.Y) list.ScrollOffset -= (v.Y - r.Y) / scale;
        else if (r.YMax > v.YMax) list.ScrollOffset += (r.YMax - v.YMax) / scale;
    }

    public void WriteDump(Utf8JsonWriter w)
    {
        w.WriteString("menu", Current);
        w.WriteNumber("currentWorld", levelsMenu?.CurrentWorld ?? 1);
        w.WriteNumber("currentTank", tanksMenu?.CurrentTankID ?? 1);
        w.WriteNumber("balance", wallet?.money ?? ProfileKeys.Money.Get(Store));
    }

    /// Marks the outline the keyboard focus added, so it is the one switched off again.
    private sealed class FocusRing : Component { }
}
