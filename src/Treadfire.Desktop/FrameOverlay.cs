using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Treadfire.Engine.Core;

namespace Treadfire.Desktop;

/// The frame overlay that F3 (or the settings' "show frame rate") puts in the top-right corner:
/// frames per second, frame time, 3D draw calls, entities and resident memory. The figures are
/// gathered every frame and the text is remade twice a second, formatted into fixed buffers and kept
/// as UTF-8 for raylib, so showing it costs no garbage and the numbers hold still long enough to
/// read. The desktop host feeds it; drawn after the interface.
internal sealed class FrameOverlay : IOverlayDrawer
{
    private const double RefreshSeconds = 0.5;
    private static readonly Raylib_cs.Color Panel = new(10, 12, 18, 220);
    private static readonly Raylib_cs.Color Ink = new(235, 240, 245, 255);
    private static readonly Raylib_cs.Color Good = new(120, 230, 120, 255);
    private static readonly Raylib_cs.Color Warn = new(250, 200, 80, 255);

    private readonly FontLibrary _fonts;
    private readonly Func<int> _drawCalls;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private const int LineCount = 5;
    private const int MaxLineChars = 48;
    private readonly Utf8Text[] _lines = new Utf8Text[LineCount];
    private readonly char[] _scratch = new char[MaxLineChars];
    private readonly ResidentMemory _memory = new();
    private double _windowStart;
    private int _frames;
    private double _worstMs;
    private double _sumMs;
    private double _fps;

    public FrameOverlay(FontLibrary fonts, Func<int> drawCalls)
    {
        _fonts = fonts;
        _drawCalls = drawCalls;
        for (int i = 0; i < LineCount; i++) _lines[i] = new Utf8Text(MaxLineChars);
    }

    public void Load() { }

    public void Unload() => _memory.Dispose();

    /// One frame took <paramref name="seconds"/> of real time.
    public void Sample(double seconds)
    {
        var ms = seconds * 1000.0;
        _frames++;
        _sumMs += ms;
        if (ms > _worstMs) _worstMs = ms;
    }

    public unsafe void Draw(Runtime runtime, int width, int height)
    {
        if (!runtime.Settings.ShowFrameRate) return;
        var now = _clock.Elapsed.TotalSeconds;
        if (now - _windowStart >= RefreshSeconds || _lines[0].Chars.Length == 0) Refresh(runtime, now);

        // Scaled like the interface: 1280x720 is the reference.
        var scale = Math.Max(0.75f, height / 720f);
        var size = 16f * scale;
        var face = _fonts.Get(size, bold: false);
        var line = size * 1.25f;
        var pad = 8f * scale;
        var w = 0f;
        foreach (var l in _lines) w = MathF.Max(w, _fonts.MeasureWidth(l.Chars, size, bold: false));
        // Top right, under the HUD's round buttons, where no battle or menu text sits.
        var boxW = w + pad * 2f;
        var x = width - boxW - pad;
        var y = 100f * scale;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, boxW, line * _lines.Length + pad * 1.5f), 0.15f, 6, Panel);
        for (int i = 0; i < _lines.Length; i++)
        {
            var color = i == 0 ? (_fps >= 55 ? Good : Warn) : Ink;
            // From the line's own UTF-8 copy: raylib's string overload would encode it again every frame.
            fixed (byte* text = _lines[i].Terminated)
                Raylib.DrawTextEx(face.Font, (sbyte*)text, new Vector2(x + pad, y + pad * 0.75f + i * line), size, 0f, color);
        }
    }

    private void Refresh(Runtime runtime, double now)
    {
        var span = now - _windowStart;
        // The player's own number format, as the figures always had.
        var inv = System.Globalization.CultureInfo.CurrentCulture;
        if (_frames > 0 && span > 0)
        {
            _fps = _frames / span;
            _ = _scratch.AsSpan().TryWrite(inv, $"{_fps:F0} fps", out var n);
            Line(0, n);
            _ = _scratch.AsSpan().TryWrite(inv, $"frame {_sumMs / _frames:F1} ms (worst {_worstMs:F1})", out n);
            Line(1, n);
        }
        else
        {
            _lines[0].Set("- fps");
            _lines[1].Set("frame - ms");
        }
        _ = _scratch.AsSpan().TryWrite(inv, $"draw calls {_drawCalls()}", out var written);
        Line(2, written);
        _ = _scratch.AsSpan().TryWrite(inv, $"entities {runtime.ActiveScene.Entities.Count}", out written);
        Line(3, written);
        _ = _scratch.AsSpan().TryWrite(inv, $"memory {_memory.Bytes() / (1024 * 1024)} MB", out written);
        Line(4, written);
        _windowStart = now;
        _frames = 0;
        _sumMs = 0;
        _worstMs = 0;
    }

    /// Hands the first <paramref name="written"/> characters of the scratch buffer to a line's UTF-8
    /// copy: the figures are formatted into the buffer, so no string is made.
    private void Line(int index, int written) => _lines[index].Set(_scratch.AsSpan(0, written));
}
