/*
 * Builds the settings screen and wires it to SettingsPanel, which holds the behaviour. Open makes
 * the canvas and card, then walks the panel's three row tables (picture, controls, bindings) and
 * stores each row's value text, bar and focus mark in the panel's arrays. Clicks come back through
 * StepPicture, StepControl and BeginCapture with the row's index. Texts are created empty, so the
 * panel has to fill them. The order of the focus marks is shared with the panel: picture rows,
 * control rows, binding rows, reset, back.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Frontend;

namespace Treadfire.Game.Content;

/// Builds the settings screen (<see cref="SettingsPanel"/>) as its own canvas over everything else in
/// the scene, in the HUD's look: a dimmed backdrop, one wide card with the sound and picture settings
/// on the left and the controls on the right, BACK at the bottom. The battle's pause page and the
/// menu's options open it through <see cref="Open"/>.
public static class SettingsTemplate
{
    public const string RootName = "SettingsScreen";

    /// <summary>
    /// Wide enough for two columns of a 250 caption and a 260 control: the left one runs from 44 to
    /// 554, the right one from 616 to 1126.
    /// </summary>
    private static readonly Vector2 CardSize = new(1180f, 680f);
    private const float RowTop = 132f;
    private const float RowPitch = 42f;
    private const float RowHeight = 36f;
    private const float LeftX = 44f;
    private const float RightX = 616f;
    private const float CaptionWidth = 250f;

    /// Opens the settings over the scene; <paramref name="onClosed"/> runs once it has closed.
    public static SettingsPanel Open(Scene scene, Action? onClosed = null)
    {
        var root = scene.CreateEntity(RootName);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpace;
        // Above the review dialog's 60 and below the save notice's 1000, so that warning stays
        // visible over the settings.
        canvas.sortOrder = 100;
        var page = root.AddComponent<Panel>();
        page.alpha = 1f;
        page.takesInput = true;
        root.AddComponent<RectTransform>().Stretch();
        var panel = root.AddComponent<SettingsPanel>();
        panel.onClosed = onClosed;

        var card = HudStyle.Card(scene, page, CardSize);
        // Opaque: the page it was opened from (the options, the pause page) must not show through the rows.
        var back = card.Entity.GetComponent<Image>()!;
        back.color = back.color with { A = 1f };
        var c = card.Transform;
        HudStyle.Label(scene, c, "Title", SettingsPanel.Title, 40f, HudStyle.TextColor, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 48f), new(600f, 56f));
        Header(scene, c, "SOUND AND PICTURE", LeftX);
        Header(scene, c, "CONTROLS", RightX);

        // The panel's arrays are written by index and not created here, so they must already have
        // room for each row of the tables.
        for (int i = 0; i < SettingsPanel.PictureRows.Length; i++)
        {
            var row = SettingsPanel.PictureRows[i];
            // A for loop has a single i that all lambdas would share, and by the time of a click
            // it would be past the last row. The copy gives each row its own index; the two loops
            // below do the same.
            var index = i;
            var y = RowTop + i * RowPitch;
            panel.focusMarks[i] = RowMark(scene, c, LeftX, y);
            Caption(scene, c, row.Caption, LeftX, y);
            // Only rows with a Fill get a level bar; for the others the stored bar is null.
            panel.pictureValues[i] = Stepper(scene, c, "Picture" + i, LeftX + CaptionWidth, y, d => panel.StepPicture(index, d),
                row.Fill is not null, out var bar);
            panel.pictureBars[i] = bar;
        }

        for (int i = 0; i < SettingsPanel.ControlRows.Length; i++)
        {
            var index = i;
            var y = RowTop + i * RowPitch;
            // Control marks follow the picture marks. With 8 picture rows, for example, control
            // row 0 would have mark 8.
            panel.focusMarks[SettingsPanel.PictureRows.Length + i] = RowMark(scene, c, RightX, y);
            Caption(scene, c, SettingsPanel.ControlRows[i].Caption, RightX, y);
            panel.controlValues[i] = Stepper(scene, c, "Control" + i, RightX + CaptionWidth, y, d => panel.StepControl(index, d), false, out _);
        }

        for (int i = 0; i < SettingsPanel.BindingRows.Length; i++)
        {
            var index = i;
            // Bindings continue the right column straight below the control rows, so both the
            // position and the focus index are offset by the number of control rows.
            var y = RowTop + (SettingsPanel.ControlRows.Length + i) * RowPitch;
            panel.focusMarks[SettingsPanel.PictureRows.Length + SettingsPanel.ControlRows.Length + i] = RowMark(scene, c, RightX, y);
            Caption(scene, c, SettingsPanel.BindingRows[i].Caption, RightX, y);
            var rect = HudStyle.Element(scene, c, "Binding" + i).Place(Vector2.Zero, Vector2.Zero, new(RightX + CaptionWidth, y), new(260f, RowHeight));
            HudStyle.Box(rect, HudStyle.ButtonSprite, HudStyle.Secondary, hit: true);
            rect.Entity.AddComponent<Button>().onClick.AddListener(() => panel.BeginCapture(index));
            var value = HudStyle.Label(scene, rect.Transform, "Key", "", 19f, HudStyle.TextColor, bold: true);
            value.RectTransform!.Stretch();
            panel.bindingValues[i] = value;
        }

        var bottom = RowTop + SettingsPanel.PictureRows.Length * RowPitch + 8f;
        HudStyle.Label(scene, c, "Note", SettingsPanel.RestartNote, 16f, HudStyle.MutedText, TextAnchor.MiddleLeft)
            .RectTransform!.Place(Vector2.Zero, Vector2.Zero, new(LeftX, bottom), new(540f, 24f));
        // The centre is at x = 616 + 250 + 130 = 996, so the button fills the control column from
        // 866 to 1126. Its y of 680 - 48 = 632 puts it level with BACK, which is anchored to the
        // bottom edge.
        var reset = HudStyle.TextButton(scene, c, "ResetKeysButton", "RESET KEYS", Sprite.Restart, HudStyle.Secondary, Vector2.Zero,
            new(RightX + CaptionWidth + 130f, CardSize.Y - 48f), new(260f, 48f), panel.ResetBindingsButtonEvent);
        var backButton = HudStyle.TextButton(scene, c, "BackButton", "BACK", Sprite.ArrowLeft, HudStyle.Accent, new(0.5f, 1f),
            new(0f, -48f), new(280f, 60f), panel.BackButtonEvent);
        // The two buttons take the last focus places, counted from the end, so FocusCount must
        // cover all rows plus these two.
        panel.focusMarks[SettingsPanel.FocusCount - 2] = ButtonMark(scene, reset.Transform);
        panel.focusMarks[SettingsPanel.FocusCount - 1] = ButtonMark(scene, backButton.Transform);
        return panel;
    }

    private static readonly Color FocusColor = new(1f, 1f, 1f, 0.10f);
    private static readonly Color FocusButtonColor = new(1f, 1f, 1f, 0.22f);

    /// The keyboard highlight of one row: a faint band behind its caption and control, hidden until
    /// the row has the focus. Made before the row's own elements, so it lies under them.
    private static Entity RowMark(Scene scene, Transform card, float x, float y)
    {
        // The band reaches 12 past the row at each side and 3 above and below. Its height of 42
        // equals RowPitch, so the bands of neighbouring rows meet without overlapping.
        var rect = HudStyle.Element(scene, card, "Focus").Place(Vector2.Zero, Vector2.Zero, new(x - 12f, y - 3f), new(CaptionWidth + 260f + 24f, RowHeight + 6f));
        HudStyle.Box(rect, HudStyle.ButtonSprite, FocusColor);
        rect.Entity.SetActive(false);
        return rect.Entity;
    }

    /// The keyboard highlight of a button: a light sheen over it.
    private static Entity ButtonMark(Scene scene, Transform button)
    {
        // Added once the button has its icon and caption, so it lies over them; its colour is
        // mostly transparent to keep them readable.
        var rect = HudStyle.Element(scene, button, "Focus").Stretch();
        HudStyle.Box(rect, HudStyle.ButtonSprite, FocusButtonColor);
        rect.Entity.SetActive(false);
        return rect.Entity;
    }

    private static void Header(Scene scene, Transform card, string text, float x) =>
        HudStyle.Label(scene, card, "Header", text, 18f, HudStyle.Gold, TextAnchor.MiddleLeft, bold: true)
            .RectTransform!.Place(Vector2.Zero, Vector2.Zero, new(x, 92f), new(500f, 28f));

    private static void Caption(Scene scene, Transform card, string text, float x, float y) =>
        HudStyle.Label(scene, card, "Caption", text, 20f, HudStyle.TextColor, TextAnchor.MiddleLeft)
            .RectTransform!.Place(Vector2.Zero, Vector2.Zero, new(x, y), new(CaptionWidth - 8f, RowHeight));

    /// A value between two arrow buttons; with <paramref name="withBar"/>, a level bar beside the value.
    private static Text Stepper(Scene scene, Transform card, string name, float x, float y, Action<int> step, bool withBar, out Image? bar)
    {
        // Both arrows call the same step action, with -1 or 1. The space left for the value is 260
        // - 72 - 12 = 176 wide, between the arrows with 6 free at each side.
        var rect = HudStyle.Element(scene, card, name).Place(Vector2.Zero, Vector2.Zero, new(x, y), new(260f, RowHeight));
        Arrow(scene, rect.Transform, "Less", Sprite.ArrowLeft, 0f, () => step(-1));
        Arrow(scene, rect.Transform, "More", Sprite.ArrowRight, 260f - RowHeight, () => step(1));
        var valueRect = HudStyle.Element(scene, rect.Transform, "Value").Place(Vector2.Zero, Vector2.Zero, new(RowHeight + 6f, 0f),
            new(260f - 2f * RowHeight - 12f, RowHeight));
        bar = null;
        Text value;
        if (withBar)
        {
            // Beside a bar the text is kept to a fixed 44 on the left, so the bar starts at the
            // same place whatever the value says.
            value = HudStyle.Label(scene, valueRect.Transform, "Text", "", 19f, HudStyle.TextColor, TextAnchor.MiddleLeft, bold: true);
            value.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new(6f, 0f), new(44f, RowHeight));
            var back = HudStyle.Element(scene, valueRect.Transform, "Bar").Place(new(0f, 0.5f), new(0f, 0.5f), new(52f, 0f), new(110f, 12f));
            HudStyle.Box(back, HudStyle.BarSprite, HudStyle.BarBack);
            var fill = HudStyle.Box(HudStyle.Element(scene, back.Transform, "Fill").Stretch(2f, 2f, 2f, 2f), HudStyle.BarSprite, HudStyle.Accent);
            // A filled image is cut by fillAmount and not resized, so the panel can show a level
            // by setting that one number between 0 and 1.
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 1f;
            bar = fill;
        }
        else
        {
            value = HudStyle.Label(scene, valueRect.Transform, "Text", "", 19f, HudStyle.TextColor, bold: true);
            value.RectTransform!.Stretch();
        }
        return value;
    }

    private static void Arrow(Scene scene, Transform parent, string name, Sprite icon, float x, Action onClick)
    {
        // As wide as it is high, which is why the right arrow is placed at 260 - RowHeight to end
        // flush with the control.
        var rect = HudStyle.Element(scene, parent, name).Place(Vector2.Zero, Vector2.Zero, new(x, 0f), new(RowHeight, RowHeight));
        HudStyle.Box(rect, HudStyle.ButtonSprite, HudStyle.Secondary, hit: true);
        rect.Entity.AddComponent<Button>().onClick.AddListener(onClick);
        HudStyle.Box(HudStyle.Element(scene, rect.Transform, "Icon").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(16f, 16f)),
            icon, HudStyle.TextColor);
    }
}
