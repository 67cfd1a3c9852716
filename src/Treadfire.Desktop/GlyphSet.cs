namespace Treadfire.Desktop;

/// Which characters a large font face rasterises. The interface's big faces (the title, the battle's
/// banners) show a handful of letters, so a face of <see cref="PartialFromSize"/> pixels or more holds
/// only the characters its texts have used, plus the space and the '?' that stands in for anything
/// else; a text that brings a new character grows it. Smaller faces hold every character the game's
/// texts can use (<see cref="All"/>). A character outside that list is never added: it is drawn as
/// '?' at every size, as it always was.
public static class GlyphSet
{
    /// From this pixel size up a face holds only the characters its texts need.
    public const int PartialFromSize = 48;

    /// Printable ASCII, Latin-1 and the few symbols the game's texts use, in ascending order.
    public static readonly int[] All = Build();

    /// The characters every partial face starts with.
    public static readonly int[] Base = [' ', '?'];

    /// True when <paramref name="text"/> has a character of <see cref="All"/> that the sorted set
    /// <paramref name="held"/> lacks. Allocates nothing.
    public static bool Lacks(int[] held, ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (Array.BinarySearch(held, c) < 0 && Array.BinarySearch(All, c) >= 0) return true;
        }
        return false;
    }

    /// The sorted set <paramref name="held"/> with the characters of <paramref name="text"/> that
    /// <see cref="All"/> has.
    public static int[] With(int[] held, ReadOnlySpan<char> text)
    {
        var set = new SortedSet<int>(held);
        for (int i = 0; i < text.Length; i++)
            if (Array.BinarySearch(All, (int)text[i]) >= 0) set.Add(text[i]);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715]);
        list.Sort();
        return list.ToArray();
    }
}
