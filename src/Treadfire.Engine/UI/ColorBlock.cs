using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.UI;

/// Tints a selectable multiplies onto its target graphic in each state.
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// White at rest, a touch brighter-looking (less dimmed) on hover, darker while pressed, greyed and
    /// half transparent when disabled.
    public static ColorBlock Default => new()
    {
        normalColor = new Color(0.92f, 0.92f, 0.92f, 1f),
        highlightedColor = Color.White,
        pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.55f),
    };
}
