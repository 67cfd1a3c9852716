using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.UI;

/// Builds the usual UI elements with the game's look (rounded translucent panels, white bold captions)
/// so templates and scene builders stay short. Every created element is a child entity with a
/// <see cref="RectTransform"/>; place it through <see cref="Rect"/> afterwards.
public static class UiFactory
{
    public static readonly Color PanelColor = new(0.08f, 0.11f, 0.17f, 0.72f);
    public static readonly Color CaptionColor = new(1f, 1f, 1f, 1f);
    public static readonly Color Gold = new(1f, 0.80f, 0.22f, 1f);

    /// The rect transform of a UI component's entity.
    public static RectTransform Rect(this Component component) =>
        component.Entity.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{component.Entity.Name}' is not a UI element.");

    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var e = scene.CreateEntity(name);
        e.AddComponent<RectTransform>();
        var canvas = e.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// A canvas floating in the world at the entity's position, <paramref name="size"/> canvas units big.
    public static Canvas CreateWorldCanvas(Scene scene, string name, Vector2 size, float worldScale = 0.01f, Transform? parent = null)
    {
        var e = scene.CreateEntity(name, parent);
        var rt = e.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var canvas = e.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.worldScale = worldScale;
        return canvas;
    }

    public static RectTransform CreateRect(RectTransform parent, string name)
    {
        var e = parent.Scene.CreateEntity(name, parent.Transform);
        return e.AddComponent<RectTransform>();
    }

    public static Image CreateImage(RectTransform parent, string name, Color color, Sprite? sprite = null)
    {
        var rt = CreateRect(parent, name);
        var img = rt.Entity.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Text CreateText(RectTransform parent, string name, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = CreateRect(parent, name);
        var t = rt.Entity.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        t.raycastTarget = false;
        return t;
    }

    /// A rounded translucent panel; the panel component fades and gates its subtree.
    public static Panel CreatePanel(RectTransform parent, string name, Color? background = null, float cornerRadius = 18f)
    {
        var img = CreateImage(parent, name, background ?? PanelColor, Sprite.RoundedRect(cornerRadius));
        return img.Entity.AddComponent<Panel>();
    }

    /// A rounded button with a bold caption filling it.
    public static Button CreateButton(RectTransform parent, string name, string caption, Color color, float fontSize = 26f, float cornerRadius = 16f)
    {
        var img = CreateImage(parent, name, color, Sprite.RoundedRect(cornerRadius));
        var button = img.Entity.AddComponent<Button>();
        if (caption.Length > 0)
        {
            var label = CreateText(img.Rect(), "Caption", caption, fontSize, CaptionColor, TextAnchor.MiddleCenter, bold: true);
            label.Rect().Stretch(8f, 0f, 8f, 0f);
        }
        return button;
    }

    /// A round button showing an icon (pause, camera, close).
    public static Button CreateIconButton(RectTransform parent, string name, Sprite icon, Color color, Color iconColor, float iconScale = 0.5f)
    {
        var img = CreateImage(parent, name, color, Sprite.Circle);
        var button = img.Entity.AddComponent<Button>();
        var glyph = CreateImage(img.Rect(), "Icon", iconColor, icon);
        glyph.raycastTarget = false;
        glyph.Rect().AnchorMin = new Vector2(0.5f - iconScale * 0.5f);
        glyph.Rect().AnchorMax = new Vector2(0.5f + iconScale * 0.5f);
        glyph.Rect().SizeDelta = Vector2.Zero;
        return button;
    }

    /// A check box with a caption to its right; the element's rectangle covers box and caption.
    public static Toggle CreateToggle(RectTransform parent, string name, string caption, bool isOn, float fontSize = 24f)
    {
        var root = CreateRect(parent, name);
        root.SizeDelta = new Vector2(220f, 44f);
        var hit = root.Entity.AddComponent<Image>();
        hit.color = Color.Clear;
        var box = CreateImage(root, "Box", new Color(1f, 1f, 1f, 0.92f), Sprite.RoundedRect(9f));
        box.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        var check = CreateImage(box.Rect(), "Check", new Color(0.16f, 0.62f, 0.32f, 1f), Sprite.Check);
        check.raycastTarget = false;
        check.Rect().Stretch(6f, 6f, 6f, 6f);
        var label = CreateText(root, "Caption", caption, fontSize, CaptionColor, TextAnchor.MiddleLeft, bold: true);
        label.Rect().Stretch(54f, 0f, 0f, 0f);
        var toggle = root.Entity.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// A vertical scroll list: the returned scroll rect sits on a rounded background; rows go under
    /// <paramref name="content"/>, whose height the caller sets (SizeDelta.Y) to the rows' total.
    public static ScrollRect CreateScrollList(RectTransform parent, string name, out RectTransform content,
        Color? background = null, float barWidth = 14f)
    {
        var bg = CreateImage(parent, name, background ?? PanelColor, Sprite.RoundedRect(16f));
        var root = bg.Rect();
        var viewport = CreateImage(root, "Viewport", Color.Clear);
        viewport.Rect().Stretch(10f, 10f, barWidth + 20f, 10f);
        viewport.Entity.AddComponent<RectMask>();
        content = CreateRect(viewport.Rect(), "Content");
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = new Vector2(0.5f, 0f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0f, 400f);

        var track = CreateImage(root, "Scrollbar", new Color(1f, 1f, 1f, 0.12f), Sprite.RoundedRect(barWidth * 0.5f));
        track.Rect().AnchorMin = new Vector2(1f, 0f);
        track.Rect().AnchorMax = new Vector2(1f, 1f);
        track.Rect().Pivot = new Vector2(1f, 0.5f);
        track.Rect().SizeDelta = new Vector2(barWidth, -20f);
        track.Rect().AnchoredPosition = new Vector2(-10f, 0f);
        var handle = CreateImage(track.Rect(), "Handle", new Color(1f, 1f, 1f, 0.75f), Sprite.RoundedRect(barWidth * 0.5f));
        handle.Rect().AnchorMin = Vector2.Zero;
        handle.Rect().AnchorMax = Vector2.One;
        handle.Rect().SizeDelta = Vector2.Zero;
        var bar = track.Entity.AddComponent<Scrollbar>();
        bar.handleRect = handle.Rect();
        bar.targetGraphic = handle;

        var scroll = root.Entity.AddComponent<ScrollRect>();
        scroll.viewport = viewport.Rect();
        scroll.content = content;
        scroll.verticalScrollbar = bar;
        return scroll;
    }
}
