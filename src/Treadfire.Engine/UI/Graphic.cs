using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.UI;

/// Something drawn on a canvas (an image or a text label) and, with <see cref="raycastTarget"/>, hit
/// by the pointer. Its colour is multiplied by the panels above it and by the state tint of the button
/// or toggle that drives it.
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// Whether the pointer can hit this element (a caption over a button usually can; a decorative
    /// glow should not).
    public bool raycastTarget = true;

    /// The selectable whose state tints this graphic (set by the selectable).
    internal Selectable? Driver { get; set; }

    /// The colour it is drawn with before panel alpha: its own colour times the state tint.
    public Color DrawColor => Driver is { } d && d.IsLive && d.targetGraphic == this ? color * d.CurrentTint : color;

    public RectTransform? RectTransform => Entity.GetComponent<RectTransform>();

    /// Alpha of the colour, for fades of a single element.
    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }
}
