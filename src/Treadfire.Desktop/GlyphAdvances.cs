namespace Treadfire.Desktop;

/// How far each character of one font face moves the pen, in the face's own pixels, for measuring
/// text without touching the atlas. Latin-1 is looked up directly and the few symbols above it in a
/// short sorted table, so a face costs a couple of kilobytes rather than a slot for every character
/// up to the highest symbol. A character the face lacks measures as '?', which is what raylib draws
/// in its place. Measuring allocates nothing.
public sealed class GlyphAdvances
{
    private const int DirectCount = 256;

    private readonly float[] _direct = new float[DirectCount];
    private readonly int[] _highValues;
    private readonly float[] _highAdvances;
    private readonly float _fallback;

    /// <paramref name="values"/>[i] is the character whose advance is <paramref name="advances"/>[i].
    public GlyphAdvances(ReadOnlySpan<int> values, ReadOnlySpan<float> advances)
    {
        if (values.Length != advances.Length) throw new ArgumentException("one advance per character", nameof(advances));
        var high = new List<(int Value, float Advance)>();
        for (int i = 0; i < values.Length; i++)
        {
            var v = values[i];
            if (v == '?') _fallback = advances[i];
            if (v >= 0 && v < DirectCount) _direct[v] = advances[i];
            else if (v >= DirectCount) high.Add((v, advances[i]));
        }
        high.Sort((a, b) => a.Value.CompareTo(b.Value));
        _highValues = new int[high.Count];
        _highAdvances = new float[high.Count];
        for (int i = 0; i < high.Count; i++) (_highValues[i], _highAdvances[i]) = high[i];
        for (int c = 32; c < DirectCount; c++)
            if (_direct[c] == 0f) _direct[c] = _fallback;
    }

    /// The advance of one character.
    public float Of(char c)
    {
        if (c < DirectCount) return _direct[c];
        var i = Array.BinarySearch(_highValues, (int)c);
        return i >= 0 && _highAdvances[i] != 0f ? _highAdvances[i] : _fallback;
    }

    /// The summed advances of <paramref name="text"/>, in the face's pixels.
    public float Measure(ReadOnlySpan<char> text)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Of(text[i]);
        return w;
    }
}
