using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Treadfire.Desktop;

/// Pictures of outlined text lines (the title, the menu captions, the battle's shadowed labels): an
/// outline is the line stamped eight times around itself under the line, nine glyph passes that
/// software GL blends pixel by pixel every frame. A line that drew the same for two frames running
/// is drawn once into a small texture of its own and from then on put on screen as one picture
/// (premultiplied, so the stack of passes blends over the scene exactly as the passes did). A line
/// whose text, size, colours or alpha change keeps being drawn pass by pass while it changes, so
/// fades and counters cost what they did. A fixed number of entries, reused least recently used
/// first: nothing is allocated per frame. Owned by the interface renderer, which calls
/// <see cref="Draw"/> for each outlined line and <see cref="Clear"/> when the scene changes or the
/// fonts go.
internal sealed class OutlinedTextCache
{
    /// Lines kept at once: the busiest menu page shows fewer outlined lines than this.
    public const int Capacity = 24;

    /// Larger lines are drawn pass by pass: a picture of them would hold more memory than it saves.
    private const int MaxSide = 2048;

    private readonly Entry[] _entries = new Entry[Capacity];
    private int _frame;

    public OutlinedTextCache()
    {
        for (int i = 0; i < _entries.Length; i++) _entries[i] = new Entry();
    }

    /// Draws the passes of one outlined line: eight halo stamps around the line, then the line.
    public delegate void DrawPasses(Vector2 pos);

    /// Starts a frame: an entry not used in the frame before is no longer steady.
    public void BeginFrame() => _frame++;

    /// Puts the outlined line on screen at <paramref name="pos"/>: from its picture when it has one,
    /// else pass by pass through <paramref name="draw"/> (making the picture when the line drew the
    /// same last frame and <paramref name="mayBuild"/> allows switching the drawing target now).
    /// <paramref name="width"/> and <paramref name="height"/> bound the line's glyph boxes from
    /// <paramref name="pos"/>, <paramref name="reach"/> how far the halo and the glyphs' soft edges
    /// go beyond them.
    public void Draw(string text, int start, int length, FontLibrary.FontFace face, float sizePx, RlColor main, RlColor halo,
        Vector2 offset, Vector2 pos, float width, float height, float reach, bool mayBuild, DrawPasses draw)
    {
        var entry = Find(text, start, length, face, sizePx, main, halo, offset);
        if (entry is null)
        {
            entry = Oldest();
            if (entry.LastFrame == _frame)
            {
                // More outlined lines on screen than entries: the rest draw pass by pass.
                draw(pos);
                return;
            }
            entry.Release();
            entry.Set(text, start, length, face, sizePx, main, halo, offset);
        }
        var steady = entry.LastFrame == _frame - 1;
        entry.LastFrame = _frame;
        if (!entry.Built && steady && mayBuild && !entry.Refused) Build(entry, pos, width, height, reach, draw);
        if (!entry.Built)
        {
            draw(pos);
            return;
        }
        var tex = entry.Target.Texture;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render targets are stored bottom up: the negative height turns the picture the right way.
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), pos - entry.Origin, RlColor.White);
        Raylib.EndBlendMode();
    }

    /// Drops every picture (a new scene, or the fonts are going).
    public void Clear()
    {
        foreach (var e in _entries) e.Release();
    }

    private Entry? Find(string text, int start, int length, FontLibrary.FontFace face, float sizePx, RlColor main, RlColor halo, Vector2 offset)
    {
        var span = text.AsSpan(start, length);
        foreach (var e in _entries)
        {
            if (e.Text is null || !ReferenceEquals(e.Face, face) || e.AtlasId != face.Font.Texture.Id || e.SizePx != sizePx ||
                !Same(e.Main, main) || !Same(e.Halo, halo) || e.Offset != offset) continue;
            if (span.SequenceEqual(e.Text.AsSpan(e.Start, e.Length))) return e;
        }
        return null;
    }

    private static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private Entry Oldest()
    {
        var oldest = _entries[0];
        foreach (var e in _entries)
        {
            if (e.Text is null) return e;
            if (e.LastFrame < oldest.LastFrame) oldest = e;
        }
        return oldest;
    }

    /// Draws the passes into the entry's own texture, its top left corner on a whole pixel so the
    /// picture lands texel on pixel, composited premultiplied: colour times alpha added over what
    /// lies below, so drawing it later with (one, one minus source alpha) gives the passes' result.
    private static void Build(Entry entry, Vector2 pos, float width, float height, float reach, DrawPasses draw)
    {
        var pad = (int)MathF.Ceiling(reach);
        var w = (int)MathF.Ceiling(width) + 2 * pad;
        var h = (int)MathF.Ceiling(height) + 2 * pad;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            entry.Refused = true;
            return;
        }
        if (!TryMakeTarget(w, h, out var target))
        {
            entry.Refused = true;
            return;
        }
        // The picture's corner sits pad pixels up and left of the line's whole-pixel position.
        var origin = new Vector2(pad + (pos.X - MathF.Floor(pos.X)), pad + (pos.Y - MathF.Floor(pos.Y)));
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw(origin);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        entry.Target = target;
        entry.Origin = origin;
        entry.Built = true;
    }

    /// A colour-only drawing target (the passes need no depth).
    private static unsafe bool TryMakeTarget(int w, int h, out RenderTexture2D target)
    {
        target = default;
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        var tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex == 0)
        {
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        return true;
    }

    private sealed class Entry
    {
        public string? Text;
        public int Start, Length;
        public FontLibrary.FontFace? Face;
        public uint AtlasId;
        public float SizePx;
        public RlColor Main, Halo;
        public Vector2 Offset;
        public int LastFrame = int.MinValue / 2;
        public bool Built, Refused;
        public RenderTexture2D Target;
        public Vector2 Origin;

        public void Set(string text, int start, int length, FontLibrary.FontFace face, float sizePx, RlColor main, RlColor halo, Vector2 offset)
        {
            Text = text;
            Start = start;
            Length = length;
            Face = face;
            AtlasId = face.Font.Texture.Id;
            SizePx = sizePx;
            Main = main;
            Halo = halo;
            Offset = offset;
            LastFrame = int.MinValue / 2;
            Refused = false;
        }

        public void Release()
        {
            if (Built)
            {
                Rlgl.UnloadTexture(Target.Texture.Id);
                Rlgl.UnloadFramebuffer(Target.Id);
            }
            Built = false;
            Refused = false;
            Target = default;
            Text = null;
            Face = null;
        }
    }
}
