namespace Treadfire.Desktop;

/// Where each glyph of a font face goes in its atlas, and how big the atlas is: glyphs in shelves,
/// tallest first, in a width near the square root of their area, the height just what the shelves
/// take (rounded up to a multiple of four). Every glyph gets its place, however few and large they
/// are: raylib's own atlas guesses a power-of-two size from the font size and leaves glyphs out when
/// they do not fit it, and the glyph pictures it then cuts out of the atlas read past its end. The
/// snug size also keeps each face's texture small: software GL holds every atlas in main memory.
/// <see cref="FontLibrary"/> lays out each face it loads with it.
public readonly struct GlyphAtlasLayout
{
    /// Atlases stay within what every GL 3.3 driver takes.
    public const int MaxSide = 8192;

    private GlyphAtlasLayout(int width, int height, int[] x, int[] y)
    {
        Width = width;
        Height = height;
        X = x;
        Y = y;
    }

    public int Width { get; }
    public int Height { get; }

    /// Top-left corner of each glyph's picture (inside its padding), in the order given.
    public int[] X { get; }
    public int[] Y { get; }

    /// Lays out glyph pictures of these sizes with <paramref name="padding"/> clear pixels around
    /// each. Empty pictures (the space) take only their padding.
    public static GlyphAtlasLayout Pack(ReadOnlySpan<int> widths, ReadOnlySpan<int> heights, int padding)
    {
        if (widths.Length != heights.Length) throw new ArgumentException("one width and one height per glyph");
        padding = Math.Max(0, padding);
        var n = widths.Length;
        long area = 0;
        var widest = 1;
        for (int i = 0; i < n; i++)
        {
            var w = Math.Max(0, widths[i]) + 2 * padding;
            var h = Math.Max(0, heights[i]) + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        // A little over the square root: shelves waste the space above their shorter glyphs.
        var side = (int)Math.Ceiling(Math.Sqrt(area * 1.15));
        var width = RoundUp(Math.Clamp(Math.Max(side, widest), 4, MaxSide));

        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        var hs = heights.ToArray();
        // Tallest first keeps each shelf's glyphs of a height; ties keep the given order.
        Array.Sort(order, (a, b) => hs[b] != hs[a] ? hs[b].CompareTo(hs[a]) : a.CompareTo(b));

        var xs = new int[n];
        var ys = new int[n];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var w = Math.Max(0, widths[i]) + 2 * padding;
            var h = Math.Max(0, heights[i]) + 2 * padding;
            if (x > 0 && x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            xs[i] = x + padding;
            ys[i] = y + padding;
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = RoundUp(Math.Max(4, y + shelf));
        if (height > MaxSide) throw new InvalidOperationException($"{n} glyphs do not fit a {width}x{MaxSide} atlas");
        return new GlyphAtlasLayout(width, height, xs, ys);
    }

    private static int RoundUp(int v) => (v + 3) & ~3;
}
