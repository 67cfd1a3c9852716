namespace Treadfire.Engine.UI;

/// Font metrics for laying out text labels. The desktop backend installs one backed by the real font
/// (<see cref="EventSystem.TextMeasurer"/>); headless runs use <see cref="ApproximateTextMeasurer"/>.
/// Sizes are in pixels of whatever space the caller lays out in.
public interface ITextMeasurer
{
    /// Advance width of a run of text on one line.
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// Distance from one line's top to the next one's.
    float LineHeight(float fontSize);
}
