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
    private readonly FaceUsage _usage = new();
    // Faces replaced during this frame, freed at the next (draws queued with their atlas come first).
    private readonly List<Font> _retired = new();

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
    /// face that lacks one of them is made again with it (see <see cref="GlyphSet"/>). A size asked
    /// for only in passing (an animated text) is drawn from the nearest face (see <see cref="FaceUsage"/>).
    public FontFace Get(float sizePx, bool bold, ReadOnlySpan<char> text)
    {
        if (_fallback is not null) return _fallback;
        if (!IsLoaded) Load();
        if (_fallback is not null) return _fallback;
        var size = Math.Clamp((int)MathF.Round(sizePx), MinSize, MaxSize);
        var faces = bold ? _bold : _regular;
        if (faces.TryGetValue(size, out var face)) return Grown(faces, face, bold, text);
        var nearest = Nearest(faces, size);
        if (faces.Count < MaxFacesPerWeight && (_usage.ShouldMake(size, bold, nearest?.BaseSize ?? 0) || _prepared.ContainsKey((size, bold))))
        {
            var glyphs = size >= GlyphSet.PartialFromSize ? GlyphSet.With(GlyphSet.Base, text) : null;
            var loaded = LoadFace(bold ? _boldPath! : _regularPath!, size, bold, glyphs);
            if (loaded is not null)
            {
                faces[size] = loaded;
                _usage.Used(size, bold);
                return loaded;
            }
        }
        return nearest is null ? (_fallback = new FontFace(Raylib.GetFontDefault(), owned: false)) : Grown(faces, nearest, bold, text);
    }

    /// Faces in use this frame; called once per frame before the interface is drawn. Faces replaced
    /// by grown ones during the frame before, and faces nothing has drawn for a while, are freed
    /// here, where no draw queued with their atlas is still waiting.
    public void NextFrame()
    {
        foreach (var f in _retired) Raylib.UnloadFont(f);
        _retired.Clear();
        _usage.NextFrame();
        if (_usage.Frame % 60 != 0) return;
        foreach (var (size, bold) in _usage.Stale())
        {
            var faces = bold ? _bold : _regular;
            if (faces.Remove(size, out var stale) && stale.Owned) Raylib.UnloadFont(stale.Font);
            _usage.Forget(size, bold);
        }
    }

    /// <paramref name="face"/>, or when it lacks a character of <paramref name="text"/> the same face
    /// made again with it, which takes its place (the old atlas is freed at the next frame).
    private FontFace Grown(Dictionary<int, FontFace> faces, FontFace face, bool bold, ReadOnlySpan<char> text)
    {
        _usage.Used(face.BaseSize, bold);
        if (face.Covers(text)) return face;
        var grown = LoadFace(bold ? _boldPath! : _regularPath!, face.BaseSize, bold, GlyphSet.With(face.Glyphs!, text));
        if (grown is null) return face;
        faces[face.BaseSize] = grown;
        if (face.Owned) _retired.Add(face.Font);
        return grown;
    }

    /// The loaded face nearest in size, the larger one on a tie (scaled down it stays sharper).
    private static FontFace? Nearest(Dictionary<int, FontFace> faces, int size)
    {
        FontFace? best = null;
        foreach (var kv in faces)
        {
            if (best is null) best = kv.Value;
            else
            {
                var d = Math.Abs(kv.Key - size);
                var bd = Math.Abs(best.BaseSize - size);
                if (d < bd || (d == bd && kv.Key > best.BaseSize)) best = kv.Value;
            }
        }
        return best;
    }

    private FontFace? LoadFace(string path, int size, bool bold, int[]? glyphs)
    {
        var font = glyphs is null && _prepared.TryRemove((size, bold), out var ready) && ready.Path == path
            ? ready.Upload()
            : Prepared.Rasterise(path, size, glyphs ?? Codepoints)?.Upload() ?? default;
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            _log?.Warn($"Could not load font {path} at {size} px.");
            return null;
        }
        // Drawn at its own size nearly always; bilinear keeps the odd scaled case smooth.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, owned: true, glyphs);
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
        foreach (var (sizePx, isBold) in faces)
        {
            var size = Math.Clamp((int)MathF.Round(sizePx), MinSize, MaxSize);
            // A large face rasterises only its texts' few letters when first measured: quick enough there.
            if (size >= GlyphSet.PartialFromSize || _prepared.ContainsKey((size, isBold))) continue;
            var path = isBold ? bold : regular;
            // A file that cannot be read is loaded the ordinary way when first drawn, which says so.
            if (Prepared.Rasterise(path, size, Codepoints) is { } face && !_prepared.TryAdd((size, isBold), face)) face.Free();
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
        private int _count;
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Raylib_cs.Image _atlas;

        /// The glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels laid out in an
        /// atlas of their own (see <see cref="GlyphAtlasLayout"/>), or null when the file cannot be read.
        public static Prepared? Rasterise(string path, int size, int[] codepoints)
        {
            var dataSize = 0;
            var data = Raylib.LoadFileData(path, ref dataSize);
            if (data is null) return null;
            GlyphInfo* glyphs;
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, dataSize, size, cps, codepoints.Length, FontType.Default);
            Raylib.UnloadFileData(data);
            if (glyphs is null) return null;
            var n = codepoints.Length;
            var widths = new int[n];
            var heights = new int[n];
            for (int i = 0; i < n; i++)
            {
                widths[i] = glyphs[i].Image.Data is null ? 0 : glyphs[i].Image.Width;
                heights[i] = glyphs[i].Image.Data is null ? 0 : glyphs[i].Image.Height;
            }
            var layout = GlyphAtlasLayout.Pack(widths, heights, Padding);
            // One byte a pixel, the glyphs' coverage; read as white with it as alpha once uploaded.
            var pixels = (byte*)Raylib.MemAlloc((uint)(layout.Width * layout.Height));
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
            for (int i = 0; i < n; i++)
            {
                recs[i] = new Rectangle(layout.X[i], layout.Y[i], widths[i], heights[i]);
                var src = (byte*)glyphs[i].Image.Data;
                for (int y = 0; y < heights[i]; y++)
                    new ReadOnlySpan<byte>(src + y * widths[i], widths[i]).CopyTo(new Span<byte>(pixels + (layout.Y[i] + y) * layout.Width + layout.X[i], widths[i]));
                // The glyphs' own pictures are in the atlas now; only their metrics are kept (text
                // is drawn from the atlas, never into images).
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var atlas = new Raylib_cs.Image
            {
                Data = pixels,
                Width = layout.Width,
                Height = layout.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayscale,
            };
            return new Prepared { Path = path, _size = size, _count = n, _glyphs = glyphs, _recs = recs, _atlas = atlas };
        }

        /// The face as raylib's own loader would give it, its atlas now on the graphics card: one
        /// channel read as alpha, or grey and alpha as raylib makes them where the GL cannot turn
        /// the channel round.
        public Font Upload()
        {
            if (!AlphaTexture.Available) ToGreyAndAlpha(ref _atlas);
            var texture = Raylib.LoadTextureFromImage(_atlas);
            if (_atlas.Format == PixelFormat.UncompressedGrayscale) AlphaTexture.TryApply(texture.Id);
            var font = new Font
            {
                BaseSize = _size,
                GlyphCount = _count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = _recs,
                Glyphs = _glyphs,
            };
            Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
            return font;
        }

        /// White everywhere with the coverage as alpha, two bytes a pixel.
        private static void ToGreyAndAlpha(ref Raylib_cs.Image atlas)
        {
            var count = atlas.Width * atlas.Height;
            var coverage = (byte*)atlas.Data;
            var both = (byte*)Raylib.MemAlloc((uint)(count * 2));
            for (int p = 0; p < count; p++)
            {
                both[p * 2] = 255;
                both[p * 2 + 1] = coverage[p];
            }
            Raylib.MemFree(coverage);
            atlas.Data = both;
            atlas.Format = PixelFormat.UncompressedGrayAlpha;
        }

        public void Free()
        {
            if (_glyphs is null) return;
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
        }
    }

    public void Unload()
    {
        foreach (var f in _retired) Raylib.UnloadFont(f);
        _retired.Clear();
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
