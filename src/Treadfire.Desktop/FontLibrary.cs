using System.Collections.Concurrent;
using Raylib_cs;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Desktop;

/// The UI font, regular and bold, rasterised by raylib at each pixel size the UI actually draws, the
/// first time it is asked for, so text is drawn 1:1 from its atlas and stays crisp at every window
/// size, and no atlas is made for a size nothing shows. DejaVu Sans is looked for in the usual
/// folders (and then under the system's font folders) without starting any helper process; without
/// it the UI falls back to raylib's built-in font. Also the text measurer of the UI: widths come from
/// the same atlas that will draw them.
/// Created and loaded by <see cref="RaylibUiRenderer"/> once the window is open.
public sealed class FontLibrary : ITextMeasurer
{
    /// Past this many sizes per weight (an animated font size, say) the nearest loaded size is scaled.
    private const int MaxFacesPerWeight = 48;

    private const int MinSize = 6;
    private const int MaxSize = 160;

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    private static readonly int[] Codepoints = GlyphSet.All;

    // Faces rasterised ahead of their first use (see Prepare), waiting for their atlas upload.
    private readonly ConcurrentDictionary<(int Size, bool Bold), Prepared> _prepared = new();
    private readonly Dictionary<int, FontFace> _regular = new();
    private readonly Dictionary<int, FontFace> _bold = new();
    private readonly Log? _log;
    private FontFace? _fallback;
    private string? _regularPath;
    private string? _boldPath;

    public FontLibrary(Log? log = null) => _log = log;

    public bool IsLoaded { get; private set; }

    /// The file the regular weight came from, or null when the built-in font is used.
    public string? RegularPath => _regularPath;
    public string? BoldPath => _boldPath;

    /// One rasterised weight at one pixel size, with its advances per character for measuring.
    public sealed class FontFace
    {
        internal unsafe FontFace(Font font, bool owned, int[]? glyphs = null)
        {
            Font = font;
            Owned = owned;
            Glyphs = glyphs;
            var values = new int[font.GlyphCount];
            var advances = new float[font.GlyphCount];
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                values[i] = g.Value;
                advances[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            }
            Advances = new GlyphAdvances(values, advances);
        }

        public Font Font { get; }
        internal bool Owned { get; }
        internal GlyphAdvances Advances { get; }
        public int BaseSize => Font.BaseSize;

        /// The characters this face holds when it holds only those its texts used (a large size),
        /// else null: it holds them all.
        internal int[]? Glyphs { get; }

        /// False when <paramref name="text"/> needs a character this face has not rasterised yet.
        public bool Covers(ReadOnlySpan<char> text) => Glyphs is null || !GlyphSet.Lacks(Glyphs, text);

        public float Measure(ReadOnlySpan<char> text, float sizePx) => Advances.Measure(text) * sizePx / Math.Max(1, Font.BaseSize);
    }

    public void Load()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        _regularPath = FindFont("DejaVuSans.ttf", RegularCandidates);
        _boldPath = FindFont("DejaVuSans-Bold.ttf", BoldCandidates) ?? _regularPath;
        if (_regularPath is null)
        {
            _log?.Warn("No system sans-serif font found; using raylib's built-in font.");
            _fallback = new FontFace(Raylib.GetFontDefault(), owned: false);
            return;
        }
        _log?.Info($"UI font: {_regularPath} (bold: {_boldPath})");
    }

    /// The face to draw text of this pixel size with: its own size when it can be had, else the
    /// nearest larger one (scaled down smoothly), else the nearest smaller one.
    public FontFace Get(float sizePx, bool bold) => Get(sizePx, bold, default);

    /// The face for this size, holding at least the characters of <paramref name="text"/>: a large
    /// face that lacks one of them is made again with it (see <see cref="GlyphSet"/>).
    public FontFace Get(float sizePx, bool bold, ReadOnlySpan<char> text)
    {
        if (_fallback is not null) return _fallback;
        if (!IsLoaded) Load();
        if (_fallback is not null) return _fallback;
        var size = Math.Clamp((int)MathF.Round(sizePx), MinSize, MaxSize);
        var faces = bold ? _bold : _regular;
        if (faces.TryGetValue(size, out var face)) return Grown(faces, face, bold, text);
        if (faces.Count < MaxFacesPerWeight)
        {
            var glyphs = size >= GlyphSet.PartialFromSize ? GlyphSet.With(GlyphSet.Base, text) : null;
            var loaded = LoadFace(bold ? _boldPath! : _regularPath!, size, bold, glyphs);
            if (loaded is not null)
            {
                faces[size] = loaded;
                return loaded;
            }
        }
        var nearest = Nearest(faces, size);
        return nearest is null ? (_fallback = new FontFace(Raylib.GetFontDefault(), owned: false)) : Grown(faces, nearest, bold, text);
    }

    /// <paramref name="face"/>, or when it lacks a character of <paramref name="text"/> the same face
    /// made again with it, which takes its place (the old atlas is freed).
    private FontFace Grown(Dictionary<int, FontFace> faces, FontFace face, bool bold, ReadOnlySpan<char> text)
    {
        if (face.Covers(text)) return face;
        var grown = LoadFace(bold ? _boldPath! : _regularPath!, face.BaseSize, bold, GlyphSet.With(face.Glyphs!, text));
        if (grown is null) return face;
        faces[face.BaseSize] = grown;
        if (face.Owned) Raylib.UnloadFont(face.Font);
        return grown;
    }

    private static FontFace? Nearest(Dictionary<int, FontFace> faces, int size)
    {
        FontFace? above = null, below = null;
        foreach (var kv in faces)
        {
            if (kv.Key >= size && (above is null || kv.Key < above.BaseSize)) above = kv.Value;
            if (kv.Key < size && (below is null || kv.Key > below.BaseSize)) below = kv.Value;
        }
        return above ?? below;
    }

    private FontFace? LoadFace(string path, int size, bool bold, int[]? glyphs)
    {
        var font = glyphs is null && _prepared.TryRemove((size, bold), out var ready) && ready.Path == path
            ? ready.Upload()
            : Raylib.LoadFontEx(path, size, glyphs ?? Codepoints, (glyphs ?? Codepoints).Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            _log?.Warn($"Could not load font {path} at {size} px.");
            return null;
        }
        // Drawn at its own size nearly always; bilinear keeps the odd scaled case smooth.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphPictures(font);
        return new FontFace(font, owned: true, glyphs);
    }

    /// Text is drawn from the atlas on the graphics card; raylib keeps each glyph's own picture beside
    /// it only for drawing text into images, which the game never does. Unloading the font later
    /// frees what is left (nothing, for these).
    private static unsafe void DropGlyphPictures(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// Measuring a text is what first shows a face the characters it will draw, so a large face grows
    /// here, before the text is laid out and drawn.
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => Get(fontSize, bold, text).Measure(text, fontSize);

    /// DejaVu's ascent plus descent is 1.16 em; a hair more keeps stacked lines from touching.
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// Rasterises the faces of these pixel sizes now, on the calling thread, so that the frame that
    /// first draws them only has to upload their atlases: the glyphs are the slow part of a face,
    /// and they need no graphics context, so the window's start builds them on the thread that
    /// builds the first scene while the window opens. Sizes are rounded and limited as
    /// <see cref="Get"/> does; a face not asked for later is simply freed at <see cref="Unload"/>.
    public unsafe void Prepare(IEnumerable<(float SizePx, bool Bold)> faces)
    {
        var regular = FindFont("DejaVuSans.ttf", RegularCandidates);
        if (regular is null) return;
        var bold = FindFont("DejaVuSans-Bold.ttf", BoldCandidates) ?? regular;
        var files = new Dictionary<string, byte[]>();
        foreach (var (sizePx, isBold) in faces)
        {
            var size = Math.Clamp((int)MathF.Round(sizePx), MinSize, MaxSize);
            // A large face rasterises only its texts' few letters when first measured: quick enough there.
            if (size >= GlyphSet.PartialFromSize || _prepared.ContainsKey((size, isBold))) continue;
            var path = isBold ? bold : regular;
            try
            {
                if (!files.TryGetValue(path, out var data)) files[path] = data = File.ReadAllBytes(path);
                if (Prepared.Rasterise(path, data, size) is { } face && !_prepared.TryAdd((size, isBold), face)) face.Free();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Loaded the ordinary way when first drawn, which says what went wrong.
                return;
            }
        }
    }

    /// The pixel sizes and weights of the text the interface shows as it stands, laid out for the
    /// screen's size the way the renderer lays out a frame: what the next frame will ask of
    /// <see cref="Get"/>.
    public static List<(float SizePx, bool Bold)> SizesShown(Runtime runtime)
    {
        var layout = runtime.UI.Layout(new System.Numerics.Vector2(Math.Max(1, runtime.Screen.Width), Math.Max(1, runtime.Screen.Height)));
        var sizes = new List<(float, bool)>();
        foreach (var n in layout.Nodes)
        {
            if (n.Alpha <= 0.002f || n.Entity.GetComponent<Text>() is not { } t || !t.IsActiveAndEnabled || t.text.Length == 0) continue;
            var size = (MathF.Round(t.fontSize * n.Scale.Y), t.bold);
            if (!sizes.Contains(size)) sizes.Add(size);
        }
        return sizes;
    }

    /// One face's glyphs and atlas picture, made without a graphics context.
    private sealed unsafe class Prepared
    {
        private const int Padding = 4;

        public required string Path { get; init; }
        private int _size;
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Raylib_cs.Image _atlas;

        public static Prepared? Rasterise(string path, byte[] file, int size)
        {
            var codepoints = Codepoints;
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // The glyphs' own pictures are in the atlas now; only their metrics are kept.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Prepared { Path = path, _size = size, _glyphs = glyphs, _recs = recs, _atlas = atlas };
        }

        /// The face as raylib's own loader would give it, its atlas now on the graphics card.
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = _size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(_atlas),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
            return font;
        }

        public void Free()
        {
            if (_glyphs is null) return;
            Raylib.UnloadFontData(_glyphs, Codepoints.Length);
            Raylib.MemFree(_recs);
            Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
        }
    }

    public void Unload()
    {
        foreach (var p in _prepared.Values) p.Free();
        _prepared.Clear();
        foreach (var f in _regular.Values) if (f.Owned) Raylib.UnloadFont(f.Font);
        foreach (var f in _bold.Values) if (f.Owned) Raylib.UnloadFont(f.Font);
        _regular.Clear();
        _bold.Clear();
        _fallback = null;
        IsLoaded = false;
    }

    /// The first candidate that exists, else a file of that name under the system's font folders.
    private static string? FindFont(string fileName, string[] candidates)
    {
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        foreach (var root in FontRoots())
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(root, fileName, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 }))
                    return f;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be read holds nothing for us.
            }
        }
        return null;
    }

    private static IEnumerable<string> FontRoots()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
    }
}
