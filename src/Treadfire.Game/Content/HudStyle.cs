using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Content;

/// The look of the battle HUD and the title screen in one place — colours, sizes and the small
/// builders for cards, labels and buttons — so every panel shares the same rounded translucent cards,
/// one font and gold money. Used by the HUD template, the floating reward text and the title scene.
public static class HudStyle
{
    public static readonly Color CardColor = new(0.07f, 0.10f, 0.14f, 0.82f);
    public static readonly Color ChipColor = new(0.07f, 0.10f, 0.14f, 0.62f);
    public static readonly Color DimColor = new(0.02f, 0.03f, 0.05f, 0.55f);
    public static readonly Color Accent = Color.FromHex("#2BB3A3");
    public static readonly Color Secondary = Color.FromHex("#3C4D60");
    public static readonly Color Danger = Color.FromHex("#E5533D");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color TextColor = new(0.96f, 0.97f, 0.98f);
    public static readonly Color MutedText = new(0.74f, 0.79f, 0.85f);
    public static readonly Color BarBack = new(0f, 0f, 0f, 0.45f);
    public static readonly Color HealthColor = Color.FromHex("#5BD16B");
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.65f);

    public static readonly Sprite CardSprite = Sprite.RoundedRect(22f);
    public static readonly Sprite ChipSprite = Sprite.RoundedRect(14f);
    public static readonly Sprite ButtonSprite = Sprite.RoundedRect(14f);
    public static readonly Sprite BarSprite = Sprite.RoundedRect(7f);

    /// A UI element under <paramref name="parent"/>.
    public static RectTransform Element(Scene scene, Transform parent, string name)
    {
        var e = scene.CreateEntity(name, parent);
        return e.AddComponent<RectTransform>();
    }

    /// A full-screen page of the HUD that is faded and switched as one.
    public static Panel Page(Scene scene, Transform parent, string name, bool shown)
    {
        var rect = Element(scene, parent, name).Stretch();
        var panel = rect.Entity.AddComponent<Panel>();
        panel.alpha = shown ? 1f : 0f;
        panel.takesInput = shown;
        rect.Entity.SetActive(shown);
        return panel;
    }

    public static Image Box(RectTransform rect, Sprite? sprite, Color color, bool hit = false)
    {
        var image = rect.Entity.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = hit;
        return image;
    }

    /// A centred card of the given size, dimming the battle behind it.
    public static RectTransform Card(Scene scene, Panel page, Vector2 size, bool dim = true)
    {
        if (dim) Box(Element(scene, page.Transform, "Dim").Stretch(), null, DimColor, hit: true);
        var card = Element(scene, page.Transform, "Card").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        Box(card, CardSprite, CardColor, hit: true);
        return card;
    }

    public static Text Label(Scene scene, Transform parent, string name, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, bool shadow = false)
    {
        var rect = Element(scene, parent, name);
        var label = rect.Entity.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.wrapping = false;
        label.raycastTarget = false;
        if (shadow)
        {
            var outline = rect.Entity.AddComponent<Outline>();
            outline.effectColor = TextShadow;
            outline.effectDistance = new Vector2(2f, 2f);
        }
        return label;
    }

    /// A rounded button with a caption and an optional icon to its left, bound to <paramref name="onClick"/>
    /// (null leaves it for a later binding).
    public static Button TextButton(Scene scene, Transform parent, string name, string caption, Sprite? icon, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, Action? onClick)
    {
        var rect = Element(scene, parent, name).Place(anchor, new(0.5f, 0.5f), position, size);
        Box(rect, ButtonSprite, color, hit: true);
        var button = rect.Entity.AddComponent<Button>();
        if (onClick is not null) button.onClick.AddListener(onClick);
        var textLeft = 0f;
        if (icon is not null)
        {
            var iconSize = size.Y * 0.46f;
            var iconRect = Element(scene, rect.Transform, "Icon")
                .Place(new(0f, 0.5f), new(0f, 0.5f), new(size.Y * 0.42f, 0f), new(iconSize, iconSize));
            Box(iconRect, icon, TextColor);
            textLeft = size.Y * 0.42f + iconSize;
        }
        var label = Label(scene, rect.Transform, "Caption", caption, size.Y * 0.40f, TextColor, bold: true);
        label.RectTransform!.Stretch(textLeft, 0f, textLeft * 0.5f, 0f);
        return button;
    }

    /// A round translucent button showing one icon (pause, camera).
    public static Button IconButton(Scene scene, Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 pivot,
        Vector2 position, float size, Action onClick)
    {
        var rect = Element(scene, parent, name).Place(anchor, pivot, position, new(size, size));
        Box(rect, Sprite.Circle, ChipColor, hit: true);
        var button = rect.Entity.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var iconRect = Element(scene, rect.Transform, "Icon").Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(size * 0.5f, size * 0.5f));
        Box(iconRect, icon, TextColor);
        return button;
    }
}
