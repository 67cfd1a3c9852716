using System.Numerics;
using Raylib_cs;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;
using Image = Treadfire.Engine.UI.Image;
using EngineColor = Treadfire.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Treadfire.Desktop;

/// Draws every canvas of the running game over the 3D view: rounded translucent panels, images with
/// their generated sprites and fills, icons, text in the system font, outlines, clipped scroll lists,
/// and world canvases at their projected positions. Draw order is the event system's layout order, so
/// what is drawn on top is what the pointer hits first. The desktop host calls it after the 3D pass;
/// it also installs the real font metrics as the UI's text measurer. Shapes and text go through
/// separate programs and are batched so the two alternate as little as the stacking allows, and
/// round things get only the segments their pixel size needs; an outlined line that holds still is
/// drawn from a picture of itself (<see cref="OutlinedTextCache"/>). Allocates nothing per frame once the
/// fonts for the sizes on screen are loaded.
public sealed class RaylibUiRenderer : IOverlayDrawer
{
    /// Colour straight from the vertices: what raylib's default program gives with the white shapes texture.
    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly FontLibrary _fonts;
    private int[] _codepoints = new int[256];
    private bool _scissorOn;
    private UiRect _scissor;
    private Shader _flat;
    private bool _flatLoaded;
    private bool _flatOn;
    private IReadOnlyList<UiNode>? _nodes;
    private PendingText[] _pending = new PendingText[64];
    private int _pendingCount;
    private UiRect _pendingUnion;

    private readonly OutlinedTextCache _outlined = new();
    private readonly OutlinedTextCache.DrawPasses _drawPasses;
    private Scene? _scene;

    public RaylibUiRenderer(Log? log = null)
    {
        _fonts = new FontLibrary(log);
        _drawPasses = DrawPasses;
    }

    public FontLibrary Fonts => _fonts;

    public void Load()
    {
        _fonts.Load();
        if (_flatLoaded) return;
        // Without it shapes simply stay on the default program.
        _flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
        _flatLoaded = Raylib.IsShaderValid(_flat);
    }

    public void Unload()
    {
        _outlined.Clear();
        _fonts.Unload();
        if (_flatLoaded) Raylib.UnloadShader(_flat);
        _flatLoaded = false;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        if (!ReferenceEquals(runtime.UI.TextMeasurer, _fonts)) runtime.UI.TextMeasurer = _fonts;
        _fonts.NextFrame();
        // The pictures of the scene before would only hold memory.
        if (!ReferenceEquals(runtime.ActiveScene, _scene))
        {
            _scene = runtime.ActiveScene;
            _outlined.Clear();
        }
        _outlined.BeginFrame();
        var layout = runtime.UI.Layout(new Vector2(width, height));
        var nodes = layout.Nodes;
        _nodes = nodes;
        _scissorOn = false;
        _flatOn = false;
        _pendingCount = 0;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Alpha <= 0.002f) continue;
            if (n.Clipped)
            {
                if (!n.Clip.Overlaps(n.ScreenRect)) continue;
                SetScissor(n.Clip);
            }
            else if (_scissorOn)
            {
                FlushText();
                Raylib.EndScissorMode();
                _scissorOn = false;
            }
            DrawNode(i, n);
        }
        FlushText();
        SetFlat(false);
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = false;
        _nodes = null;
    }

    private void SetScissor(UiRect clip)
    {
        if (_scissorOn && clip == _scissor) return;
        // Texts waiting for their batch were laid out under the old clip.
        FlushText();
        if (_scissorOn) Raylib.EndScissorMode();
        ApplyScissor(clip);
        _scissor = clip;
        _scissorOn = true;
    }

    private static void ApplyScissor(UiRect clip)
    {
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.XMax);
        var y1 = (int)MathF.Ceiling(clip.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---- batching ----
    //
    // Software GL pays for every pixel of every layer, and the texture look-up of raylib's default
    // program is a good part of a flat panel's pixel. Shapes therefore go through a program that only
    // passes the vertex colour on (the shapes texture is plain white, so the result is the same),
    // and text through the default one with its atlas. Switching programs ends a batch, so texts are
    // held back and drawn together until a shape that overlaps one of them, a change of clip or the
    // end of the frame: what is on top stays on top, but a panel's labels, icons and backgrounds no
    // longer alternate program at every element.

    private void SetFlat(bool on)
    {
        if (on == _flatOn || !_flatLoaded) return;
        if (on) Raylib.BeginShaderMode(_flat);
        else Raylib.EndShaderMode();
        _flatOn = on;
    }

    private void BeginShape(UiRect bounds)
    {
        if (_pendingCount > 0 && _pendingUnion.Overlaps(bounds))
        {
            for (int i = 0; i < _pendingCount; i++)
            {
                if (!_pending[i].Bounds.Overlaps(bounds)) continue;
                FlushText();
                break;
            }
        }
        SetFlat(true);
    }

    private void QueueText(int node, Text t, Outline? outline, UiRect bounds)
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = new PendingText(node, t, outline, bounds);
        _pendingUnion = _pendingCount == 1 ? bounds : Union(_pendingUnion, bounds);
    }

    private void FlushText()
    {
        if (_pendingCount == 0) return;
        SetFlat(false);
        var nodes = _nodes!;
        for (int i = 0; i < _pendingCount; i++)
        {
            ref readonly var p = ref _pending[i];
            DrawText(p.Text, nodes[p.Node], p.Outline);
        }
        Array.Clear(_pending, 0, _pendingCount);
        _pendingCount = 0;
    }

    private readonly record struct PendingText(int Node, Text Text, Outline? Outline, UiRect Bounds);

    private static UiRect Union(UiRect a, UiRect b) =>
        UiRect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private void DrawNode(int index, in UiNode n)
    {
        var comps = n.Entity.Components;
        Outline? outline = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Outline { IsActiveAndEnabled: true } o) outline = o;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Image img)
            {
                var rect = n.ScreenRect;
                // The outline reaches its distance outside the rect; a pixel more for the soft edge.
                var reach = outline is null ? 1f : MathF.Max(1f, outline.effectDistance.X * n.Scale.Y) + 1f;
                BeginShape(rect.Inflate(reach));
                DrawImage(img, n, outline, _scissorOn ? _scissor : (UiRect?)null);
            }
            else if (c is Text txt && TextBounds(txt, n, outline, out var bounds))
            {
                QueueText(index, txt, outline, bounds);
            }
        }
    }

    // ---- images ----

    private static void DrawImage(Image img, in UiNode n, Outline? outline, UiRect? clip)
    {
        var col = img.DrawColor;
        var alpha = col.A * n.Alpha;
        var rect = n.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = img.ActiveSprite;
        var scale = n.Scale.Y;
        var filled = img.type == ImageType.Filled;
        var radial = filled && img.fillMethod == FillMethod.Radial360;
        float a0 = 0f, a1 = 360f;
        if (radial) img.GetRadialFillAngles(out a0, out a1);
        var drawRect = filled && !radial ? img.GetFillRect(rect) : rect;

        if (outline is not null && alpha > 0f)
            DrawImageOutline(sprite, rect, scale, outline, n.Alpha);
        if (alpha <= 0.002f) return;
        if (filled && (img.fillAmount <= 0f || drawRect.Width <= 0.01f || drawRect.Height <= 0.01f)) return;
        var rl = ToRl(col, n.Alpha);

        var kind = sprite?.Kind ?? SpriteKind.Rectangle;
        switch (kind)
        {
            case SpriteKind.Rectangle:
                if (radial) DrawSector(rect, a0, a1, rl);
                else Raylib.DrawRectangleRec(R(drawRect), rl);
                break;
            case SpriteKind.RoundedRect:
                if (radial) DrawSector(rect, a0, a1, rl);
                else DrawRounded(drawRect, sprite!.Radius * scale, rl);
                break;
            case SpriteKind.Circle:
            {
                var c = rect.Center;
                var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
                if (radial) Raylib.DrawCircleSector(c, r, a0, a1, Segments(r, a1 - a0), rl);
                else if (filled) DrawClippedCircle(c, r, drawRect, clip, rl);
                else Raylib.DrawCircleSector(c, r, 0f, 360f, Segments(r), rl);
                break;
            }
            case SpriteKind.Ring:
            {
                var c = rect.Center;
                var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
                var inner = r * (1f - sprite!.Thickness);
                Raylib.DrawRing(c, inner, r, radial ? a0 : 0f, radial ? a1 : 360f, Segments(r, radial ? a1 - a0 : 360f), rl);
                break;
            }
            case SpriteKind.Pointer:
                DrawPointer(IconSquare(drawRect), img.rotation, rl);
                break;
            default:
                DrawIcon(kind, IconSquare(drawRect), rl);
                break;
        }
    }

    /// A chevron turned to any angle: an arrow head with a notch, pointing along <paramref name="degrees"/>.
    private static void DrawPointer(UiRect sq, float degrees, RlColor c)
    {
        var centre = sq.Center;
        var r = sq.Width * 0.5f;
        var a = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var across = new Vector2(-along.Y, along.X);
        var tip = centre + along * r;
        var left = centre - along * r * 0.7f + across * r * 0.8f;
        var right = centre - along * r * 0.7f - across * r * 0.8f;
        var notch = centre - along * r * 0.25f;
        Tri(tip, left, notch, c);
        Tri(tip, notch, right, c);
    }

    /// A triangle in whichever winding raylib draws (it culls clockwise ones).
    private static void Tri(Vector2 a, Vector2 b, Vector2 d, RlColor c)
    {
        var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (cross > 0f) (b, d) = (d, b);
        Raylib.DrawTriangle(a, b, d, c);
    }

    private static void DrawImageOutline(Sprite? sprite, UiRect rect, float scale, Outline outline, float nodeAlpha)
    {
        var d = MathF.Max(1f, outline.effectDistance.X * scale);
        var rl = ToRl(outline.effectColor, nodeAlpha);
        if (rl.A == 0) return;
        var kind = sprite?.Kind ?? SpriteKind.Rectangle;
        switch (kind)
        {
            case SpriteKind.Rectangle:
                Raylib.DrawRectangleLinesEx(R(rect.Inflate(d)), d, rl);
                break;
            case SpriteKind.RoundedRect:
            {
                var radius = MathF.Min(sprite!.Radius * scale, MathF.Min(rect.Width, rect.Height) * 0.5f);
                var min = MathF.Min(rect.Width, rect.Height);
                var roundness = min <= 0f ? 0f : Math.Clamp(2f * radius / min, 0f, 1f);
                Raylib.DrawRectangleRoundedLinesEx(R(rect), roundness, 0, d, rl);
                break;
            }
            case SpriteKind.Circle:
            case SpriteKind.Ring:
            {
                var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
                Raylib.DrawRing(rect.Center, r, r + d, 0f, 360f, Segments(r + d), rl);
                break;
            }
            default:
            {
                // Icons: the shape stamped around itself in the outline colour.
                var sq = IconSquare(rect);
                for (int i = 0; i < 8; i++)
                {
                    var ang = i * MathF.PI / 4f;
                    var off = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * d;
                    DrawIcon(kind, new UiRect(sq.X + off.X, sq.Y + off.Y, sq.Width, sq.Height), rl);
                }
                break;
            }
        }
    }

    private static void DrawRounded(UiRect r, float radius, RlColor c)
    {
        var min = MathF.Min(r.Width, r.Height);
        if (min <= 0f) return;
        var roundness = Math.Clamp(2f * radius / min, 0f, 1f);
        if (roundness <= 0.001f) Raylib.DrawRectangleRec(R(r), c);
        else Raylib.DrawRectangleRounded(R(r), roundness, 0, c);
    }

    private static void DrawSector(UiRect rect, float a0, float a1, RlColor c)
    {
        var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        Raylib.DrawCircleSector(rect.Center, r, a0, a1, Segments(r, a1 - a0), c);
    }

    /// A circle cut to its fill rect, inside the clip of its scroll view if it has one, which is
    /// put back afterwards.
    private static void DrawClippedCircle(Vector2 c, float r, UiRect fill, UiRect? outer, RlColor col)
    {
        var cut = fill;
        if (outer is { } o)
        {
            cut = UiRect.FromMinMax(Vector2.Max(fill.Min, o.Min), Vector2.Min(fill.Max, o.Max));
            if (cut.Width <= 0f || cut.Height <= 0f) return;
        }
        Raylib.BeginScissorMode((int)cut.X, (int)cut.Y, (int)MathF.Ceiling(cut.Width), (int)MathF.Ceiling(cut.Height));
        Raylib.DrawCircleSector(c, r, 0f, 360f, Segments(r), col);
        Raylib.EndScissorMode();
        if (outer is { } back) ApplyScissor(back);
    }

    /// Enough segments that the straight chords stay within a fifth of a pixel of the true arc
    /// (below what 4x multisampling can show), for an arc of <paramref name="degrees"/>. Software GL
    /// sets up and covers every thin triangle of a fan, so a joystick ring does not need the 96 it
    /// used to get, nor a 6-pixel dot in an icon 24.
    private static int Segments(float r, float degrees = 360f)
    {
        if (r <= 0.5f) return 4;
        var step = MathF.Acos(MathF.Max(-1f, 1f - 0.2f / r));
        var full = Math.Clamp((int)MathF.Ceiling(MathF.PI * 2f / step), 12, 96);
        var part = (int)MathF.Ceiling(full * Math.Clamp(MathF.Abs(degrees) / 360f, 0f, 1f));
        return Math.Max(4, part);
    }

    private static UiRect IconSquare(UiRect r)
    {
        var s = MathF.Min(r.Width, r.Height);
        return new UiRect(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f, s, s);
    }

    // ---- icons, designed on a 100 x 100 grid, y down ----

    private static void DrawIcon(SpriteKind kind, UiRect sq, RlColor c)
    {
        var g = new IconGrid(sq);
        var dark = Shade(c, 0.55f);
        switch (kind)
        {
            case SpriteKind.Pause:
                g.Rounded(20, 14, 22, 72, 6, c);
                g.Rounded(58, 14, 22, 72, 6, c);
                break;
            case SpriteKind.Play:
                g.Tri(28, 12, 28, 88, 88, 50, c);
                break;
            case SpriteKind.Camera:
                g.Rounded(34, 18, 32, 18, 4, c);
                g.Rounded(6, 28, 88, 60, 12, c);
                g.Circle(50, 58, 21, dark);
                g.Circle(50, 58, 13, c);
                g.Circle(80, 39, 4, dark);
                break;
            case SpriteKind.Star:
                Star(g, 50, 53, 49, 20, c);
                break;
            case SpriteKind.Heart:
                g.Circle(30, 36, 22, c);
                g.Circle(70, 36, 22, c);
                g.Tri(9.5f, 44, 90.5f, 44, 50, 90, c);
                g.Rect(30, 30, 40, 16, c);
                break;
            case SpriteKind.Lock:
                g.Ring(50, 40, 15, 25, 180, 360, c);
                g.Rect(25, 39, 10, 12, c);
                g.Rect(65, 39, 10, 12, c);
                g.Rounded(16, 46, 68, 48, 9, c);
                g.Circle(50, 64, 7, dark);
                g.Rect(47, 64, 6, 15, dark);
                break;
            case SpriteKind.Check:
                g.Polyline(14, c, 18, 52, 40, 74, 84, 28);
                break;
            case SpriteKind.Cross:
                g.Line(22, 22, 78, 78, 16, c);
                g.Line(78, 22, 22, 78, 16, c);
                break;
            case SpriteKind.ArrowRight:
            case SpriteKind.ArrowLeft:
            case SpriteKind.ArrowUp:
            case SpriteKind.ArrowDown:
                g.Turn = kind switch { SpriteKind.ArrowLeft => 2, SpriteKind.ArrowUp => 3, SpriteKind.ArrowDown => 1, _ => 0 };
                g.Line(14, 50, 62, 50, 16, c);
                g.Tri(50, 18, 50, 82, 90, 50, c);
                break;
            case SpriteKind.Coin:
                g.Circle(50, 50, 48, Shade(c, 0.72f));
                g.Circle(50, 50, 41, c);
                g.Ring(50, 50, 30, 35, 0, 360, Shade(c, 0.8f));
                Star(g, 50, 52, 20, 8.5f, Shade(c, 0.78f));
                break;
            case SpriteKind.Restart:
            {
                // A clockwise arc with the head at its end, pointing into the gap at the top.
                g.Ring(50, 54, 26, 38, -40, 222, c);
                var a = 225f * MathF.PI / 180f;
                var mid = new Vector2(50f + 32f * MathF.Cos(a), 54f + 32f * MathF.Sin(a));
                var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                var b0 = mid + radial * 17f;
                var b1 = mid - radial * 17f;
                var tip = mid + tangent * 22f;
                g.Tri(b0.X, b0.Y, b1.X, b1.Y, tip.X, tip.Y, c);
                break;
            }
            case SpriteKind.Home:
                g.Tri(4, 50, 96, 50, 50, 8, c);
                g.Rect(18, 46, 64, 46, c);
                g.Rounded(41, 62, 18, 30, 3, dark);
                break;
            case SpriteKind.Gear:
                for (int i = 0; i < 8; i++) g.Spoke(50, 50, 44, 15, i * 45f, c);
                g.Circle(50, 50, 33, c);
                g.Circle(50, 50, 13, dark);
                break;
            case SpriteKind.Sound:
                g.Rect(10, 36, 20, 28, c);
                g.Tri(26, 36, 56, 12, 56, 88, c);
                g.Tri(26, 36, 56, 88, 26, 64, c);
                g.Ring(56, 50, 16, 23, -50, 50, c);
                g.Ring(56, 50, 30, 37, -50, 50, c);
                break;
            case SpriteKind.Plus:
                g.Rounded(40, 12, 20, 76, 5, c);
                g.Rounded(12, 40, 76, 20, 5, c);
                break;
        }
    }

    private static void Star(IconGrid g, float cx, float cy, float outer, float inner, RlColor c)
    {
        for (int i = 0; i < 5; i++)
        {
            var aOut = (-90f + i * 72f) * MathF.PI / 180f;
            var aPrev = aOut - 36f * MathF.PI / 180f;
            var aNext = aOut + 36f * MathF.PI / 180f;
            var tx = cx + MathF.Cos(aOut) * outer;
            var ty = cy + MathF.Sin(aOut) * outer;
            g.Tri(cx, cy, cx + MathF.Cos(aPrev) * inner, cy + MathF.Sin(aPrev) * inner, tx, ty, c);
            g.Tri(cx, cy, tx, ty, cx + MathF.Cos(aNext) * inner, cy + MathF.Sin(aNext) * inner, c);
        }
    }

    /// Maps the 100-unit icon grid into a square on screen, optionally turned by quarter turns.
    private struct IconGrid
    {
        private readonly float _x, _y, _u;
        public int Turn;

        public IconGrid(UiRect sq)
        {
            _x = sq.X;
            _y = sq.Y;
            _u = sq.Width / 100f;
            Turn = 0;
        }

        private readonly Vector2 P(float x, float y)
        {
            for (int i = 0; i < Turn; i++) (x, y) = (100f - y, x);
            return new Vector2(_x + x * _u, _y + y * _u);
        }

        public readonly void Tri(float ax, float ay, float bx, float by, float cx, float cy, RlColor c)
        {
            var a = P(ax, ay);
            var b = P(bx, by);
            var d = P(cx, cy);
            // raylib culls clockwise triangles; on a y-down screen that is a positive cross product.
            var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross > 0f) (b, d) = (d, b);
            Raylib.DrawTriangle(a, b, d, c);
        }

        public readonly void Rect(float x, float y, float w, float h, RlColor c)
        {
            var a = P(x, y);
            var b = P(x + w, y + h);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            Raylib.DrawRectangleRec(new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), c);
        }

        public readonly void Rounded(float x, float y, float w, float h, float r, RlColor c)
        {
            var a = P(x, y);
            var b = P(x + w, y + h);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            DrawRounded(UiRect.FromMinMax(min, max), r * _u, c);
        }

        public readonly void Circle(float x, float y, float r, RlColor c) =>
            Raylib.DrawCircleSector(P(x, y), r * _u, 0f, 360f, Segments(r * _u), c);

        public readonly void Ring(float x, float y, float inner, float outer, float a0, float a1, RlColor c) =>
            Raylib.DrawRing(P(x, y), inner * _u, outer * _u, a0 + Turn * 90f, a1 + Turn * 90f, Segments(outer * _u, a1 - a0), c);

        public readonly void Line(float x0, float y0, float x1, float y1, float thick, RlColor c)
        {
            var a = P(x0, y0);
            var b = P(x1, y1);
            Raylib.DrawLineEx(a, b, thick * _u, c);
            var cap = thick * _u * 0.5f;
            Raylib.DrawCircleSector(a, cap, 0f, 360f, Segments(cap), c);
            Raylib.DrawCircleSector(b, cap, 0f, 360f, Segments(cap), c);
        }

        public readonly void Polyline(float thick, RlColor c, float x0, float y0, float x1, float y1, float x2, float y2)
        {
            Line(x0, y0, x1, y1, thick, c);
            Line(x1, y1, x2, y2, thick, c);
        }

        /// A gear tooth: a short thick bar from the centre outwards at an angle.
        public readonly void Spoke(float cx, float cy, float length, float width, float degrees, RlColor c)
        {
            var rad = degrees * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            var centre = P(cx, cy);
            var tip = centre + dir * length * _u;
            Raylib.DrawLineEx(centre, tip, width * _u, c);
        }
    }

    // ---- text ----

    /// Where a text will put ink this frame (its lines plus the outline around them), or false when
    /// it draws nothing.
    private bool TextBounds(Text t, in UiNode n, Outline? outline, out UiRect bounds)
    {
        bounds = default;
        if (string.IsNullOrEmpty(t.text)) return false;
        if (t.DrawColor.A * n.Alpha <= 0.002f) return false;
        var sizePx = t.fontSize * n.Scale.Y;
        if (sizePx < 1f) return false;
        var rect = n.ScreenRect;
        var lines = t.Layout(_fonts, sizePx, rect.Width);
        var lineH = _fonts.LineHeight(sizePx) * t.lineSpacing;
        var blockH = lines.Count * lineH;
        float widest = 0f;
        for (int i = 0; i < lines.Count; i++) widest = MathF.Max(widest, lines[i].Width);
        // Lines may run past the rect, centred, left or right; the union of all three is cheap and safe.
        var x0 = MathF.Min(rect.X, rect.XMax - widest);
        var x1 = MathF.Max(rect.XMax, rect.X + widest);
        var y0 = MathF.Min(rect.Y, rect.YMax - blockH);
        var y1 = MathF.Max(rect.YMax, rect.Y + blockH);
        var pad = 2f + sizePx * 0.25f;
        if (outline is not null) pad += MathF.Max(MathF.Max(1f, outline.effectDistance.X), outline.effectDistance.Y) * n.Scale.Y;
        bounds = new UiRect(x0 - pad, y0 - pad, x1 - x0 + 2f * pad, y1 - y0 + 2f * pad);
        return true;
    }

    private void DrawText(Text t, in UiNode n, Outline? outline)
    {
        var s = t.text;
        if (string.IsNullOrEmpty(s)) return;
        var col = t.DrawColor;
        if (col.A * n.Alpha <= 0.002f) return;
        var scale = n.Scale.Y;
        var sizePx = t.fontSize * scale;
        if (sizePx < 1f) return;
        var rect = n.ScreenRect;
        var lines = t.Layout(_fonts, sizePx, rect.Width);
        // The face that holds every character of the text (a large face grows by one it lacked).
        var face = _fonts.Get(sizePx, t.bold, t.text);
        var lineH = _fonts.LineHeight(sizePx) * t.lineSpacing;
        var blockH = lines.Count * lineH;
        var v = (int)t.alignment / 3;
        var h = (int)t.alignment % 3;
        var top = v switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockH) * 0.5f,
            _ => rect.YMax - blockH,
        };
        // The glyph box of a size-s font is s tall; centre it in the line.
        var inset = (lineH - sizePx) * 0.5f;
        var main = ToRl(col, n.Alpha);
        var halo = outline is null ? default : ToRl(outline.effectColor, n.Alpha);
        var od = outline is null ? Vector2.Zero : Vector2.Max(Vector2.One, outline.effectDistance * scale);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var x = h switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.XMax - line.Width,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * lineH + inset));
            var count = FillCodepoints(s, line.Start, line.Length);
            if (outline is not null && halo.A > 0)
            {
                _passFace = face;
                _passCount = count;
                _passSize = sizePx;
                _passMain = main;
                _passHalo = halo;
                _passOffset = od;
                var reach = MathF.Max(od.X, od.Y) + 2f + sizePx * 0.25f;
                _outlined.Draw(s, line.Start, line.Length, face, sizePx, main, halo, od, pos, line.Width, sizePx, reach,
                    mayBuild: !_scissorOn && Rlgl.GetActiveFramebuffer() == 0, _drawPasses);
            }
            else DrawCodepoints(face, count, pos, sizePx, main);
        }
    }

    // The outlined line being drawn, for the pass-by-pass drawing the cache calls back.
    private FontLibrary.FontFace? _passFace;
    private int _passCount;
    private float _passSize;
    private RlColor _passMain, _passHalo;
    private Vector2 _passOffset;

    /// The halo stamped at eight points around the line, then the line over it.
    private void DrawPasses(Vector2 pos)
    {
        for (int k = 0; k < 8; k++)
        {
            var ang = k * MathF.PI / 4f;
            var off = new Vector2(MathF.Cos(ang) * _passOffset.X, MathF.Sin(ang) * _passOffset.Y);
            DrawCodepoints(_passFace!, _passCount, pos + off, _passSize, _passHalo);
        }
        DrawCodepoints(_passFace!, _passCount, pos, _passSize, _passMain);
    }

    private int FillCodepoints(string s, int start, int length)
    {
        if (_codepoints.Length < length) _codepoints = new int[Math.Max(length, _codepoints.Length * 2)];
        var n = 0;
        var end = start + length;
        for (int i = start; i < end; i++)
        {
            var ch = s[i];
            if (char.IsHighSurrogate(ch) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
            {
                _codepoints[n++] = char.ConvertToUtf32(ch, s[i + 1]);
                i++;
            }
            else _codepoints[n++] = ch;
        }
        return n;
    }

    private unsafe void DrawCodepoints(FontLibrary.FontFace face, int count, Vector2 pos, float sizePx, RlColor color)
    {
        fixed (int* cps = _codepoints)
            Raylib.DrawTextCodepoints(face.Font, cps, count, pos, sizePx, 0f, color);
    }

    // ---- helpers ----

    private static Rectangle R(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRl(EngineColor c, float alphaMul) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * alphaMul * 255f + 0.5f), 0, 255));

    private static RlColor Shade(RlColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
