namespace Treadfire.Engine.UI;

/// A text label: one font (the system sans-serif, regular or bold), a size in canvas units, a colour
/// and an alignment in its rectangle. With <see cref="wrapping"/> long lines break between words to fit
/// the rectangle's width; '\n' always breaks. Text that does not fit vertically overflows its
/// rectangle rather than disappearing.
public sealed class Text : Graphic
{
    public string text = "";

    /// Font size in canvas units (reference pixels).
    public float fontSize = 24f;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;
    public bool wrapping = true;

    /// Multiplier of the font's line height.
    public float lineSpacing = 1f;

    // Layout cache: the renderer asks every frame, the answer only changes with these inputs.
    private readonly List<TextLine> _lines = new();
    private string? _cachedText;
    private float _cachedSize = -1f;
    private float _cachedWidth = -1f;
    private bool _cachedBold;
    private bool _cachedWrap;
    private ITextMeasurer? _cachedMeasurer;

    /// Width of the text on one line (longest line when it has breaks), in canvas units.
    public float GetPreferredWidth()
    {
        var m = Runtime.UI.TextMeasurer;
        var lines = Layout(m, fontSize, float.PositiveInfinity);
        var w = 0f;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].Width);
        return w;
    }

    /// Height of the text laid out in a rectangle <paramref name="width"/> canvas units wide.
    public float GetPreferredHeight(float width)
    {
        var m = Runtime.UI.TextMeasurer;
        var lines = Layout(m, fontSize, width);
        return lines.Count * m.LineHeight(fontSize) * lineSpacing;
    }

    /// Breaks the text into lines for the given font size and width (both in the caller's pixels).
    /// The result is cached and reused while nothing changes; do not keep it across calls.
    public IReadOnlyList<TextLine> Layout(ITextMeasurer measurer, float sizePx, float widthPx)
    {
        var wrapWidth = wrapping ? widthPx : float.PositiveInfinity;
        if (ReferenceEquals(_cachedText, text) && _cachedSize == sizePx && _cachedWidth == wrapWidth
            && _cachedBold == bold && _cachedWrap == wrapping && ReferenceEquals(_cachedMeasurer, measurer))
            return _lines;
        _cachedText = text;
        _cachedSize = sizePx;
        _cachedWidth = wrapWidth;
        _cachedBold = bold;
        _cachedWrap = wrapping;
        _cachedMeasurer = measurer;
        _lines.Clear();
        BreakLines(text ?? "", measurer, sizePx, bold, wrapWidth, _lines);
        return _lines;
    }

    /// Greedy word wrap: each line takes as many whole words as fit; a word longer than the line is
    /// split between characters.
    internal static void BreakLines(string s, ITextMeasurer m, float size, bool bold, float maxWidth, List<TextLine> lines)
    {
        var paraStart = 0;
        while (true)
        {
            var nl = s.IndexOf('\n', paraStart);
            var paraEnd = nl < 0 ? s.Length : nl;
            BreakParagraph(s, paraStart, paraEnd, m, size, bold, maxWidth, lines);
            if (nl < 0) break;
            paraStart = nl + 1;
        }
    }

    private static void BreakParagraph(string s, int start, int end, ITextMeasurer m, float size, bool bold, float maxWidth, List<TextLine> lines)
    {
        if (end > start && s[end - 1] == '\r') end--;
        var full = m.MeasureWidth(s.AsSpan(start, end - start), size, bold);
        if (full <= maxWidth || end == start)
        {
            lines.Add(new TextLine(start, end - start, full));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            // Skip spaces at the start of a wrapped line.
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
            if (lineStart >= end) break;
            var lastFit = -1;
            var lastFitWidth = 0f;
            var i = lineStart;
            while (i <= end)
            {
                if (i == end || s[i] == ' ')
                {
                    var w = m.MeasureWidth(s.AsSpan(lineStart, i - lineStart), size, bold);
                    if (w <= maxWidth)
                    {
                        lastFit = i;
                        lastFitWidth = w;
                        if (i == end) break;
                    }
                    else break;
                }
                i++;
            }
            if (lastFit < 0)
            {
                // One word wider than the line: cut it where it stops fitting (at least one character).
                var cut = lineStart + 1;
                while (cut < end && s[cut] != ' '
                       && m.MeasureWidth(s.AsSpan(lineStart, cut + 1 - lineStart), size, bold) <= maxWidth) cut++;
                lastFit = cut;
                lastFitWidth = m.MeasureWidth(s.AsSpan(lineStart, cut - lineStart), size, bold);
            }
            lines.Add(new TextLine(lineStart, lastFit - lineStart, lastFitWidth));
            lineStart = lastFit;
        }
    }
}
