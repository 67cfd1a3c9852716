namespace Treadfire.Engine.UI;

/// One laid-out line of a text label: a range of its string and its width in layout pixels.
public readonly record struct TextLine(int Start, int Length, float Width);
