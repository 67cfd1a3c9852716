using System.Globalization;
using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Input;

/// A parsed input script: timed taps, pointer moves and keys that <see cref="ScriptedInput"/> replays
/// for tests and <c>--input-script</c> automation. One event per line, <c>#</c> starts a comment:
/// <code>
/// 0.5 tap 640 360        # pointer down, released 0.05 s later
/// 0.5 down 640 360       # pointer (touch 0 / left button) down
/// 0.6 move 700 360
/// 0.7 up
/// 1.0 key Escape         # press, held for one frame, release
/// 1.0 keydown W
/// 2.0 keyup W
/// 1.2 touch 1 900 500    # an extra finger (ids 1-9) down or moving
/// 1.4 release 1
/// 1.5 scroll -1          # mouse wheel, in notches
/// 2.0 mousedown middle 640 360   # a mouse button (left, right or middle) down at a position
/// 2.3 mouseup middle
/// 2.5 click right 640 360        # a mouse button pressed and released 0.05 s later
/// </code>
/// Times are seconds of real (unscaled) frame time from the start; positions are pixels of the
/// 1280x720 window, origin top-left. Events are replayed in time order, lines of the same time in the
/// order written.
public sealed class InputScript
{
    /// How long a <c>tap</c> holds the pointer down.
    public const float TapHoldSeconds = 0.05f;

    private const string Usage =
        "tap X Y, down X Y, move X Y, up, key NAME, keydown NAME, keyup NAME, touch ID X Y, release ID, scroll AMOUNT, " +
        "mousedown BUTTON X Y, mouseup BUTTON or click BUTTON X Y";

    private InputScript(IReadOnlyList<InputScriptEvent> events, string? name)
    {
        Events = events;
        Name = name;
    }

    /// Every event in replay order.
    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// File the script came from, if any.
    public string? Name { get; }

    /// Time of the last event.
    public float Duration => Events.Count == 0 ? 0f : Events[^1].Time;

    /// Reads and parses a script file. File errors (missing, unreadable) surface as the usual
    /// <see cref="IOException"/>s; bad lines as <see cref="InputScriptException"/>.
    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// Parses script text; <paramref name="name"/> only labels error messages.
    public static InputScript Parse(string text, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<(InputScriptEvent Event, int Order)>();
        // Lines end in LF, CR LF or a lone CR (old Mac editors): all the same here.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n', '\r');
        for (int i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) continue;
            foreach (var e in ParseLine(tokens, lineNo, name)) events.Add((e, events.Count));
        }
        // Stable: same-time events keep the order they were written in.
        events.Sort((a, b) => a.Event.Time != b.Event.Time ? a.Event.Time.CompareTo(b.Event.Time) : a.Order.CompareTo(b.Order));
        var ordered = new InputScriptEvent[events.Count];
        for (int i = 0; i < ordered.Length; i++) ordered[i] = events[i].Event;
        return new InputScript(ordered, name);
    }

    private static IEnumerable<InputScriptEvent> ParseLine(string[] t, int line, string? name)
    {
        InputScriptException Fail(string problem) => new(name, line, problem);

        if (!TryNumber(t[0], out var time) || time < 0f)
            throw Fail($"expected a time in seconds (a number 0 or more) at the start of the line, found '{t[0]}'");
        if (t.Length < 2) throw Fail($"expected a command after the time: {Usage}");

        var command = t[1].ToLowerInvariant();
        void Args(int count, string form)
        {
            if (t.Length - 2 != count)
                throw Fail($"'{t[1]}' expects {(count == 0 ? "nothing after it" : form)} ({t.Length - 2} given): TIME {t[1]}{(count == 0 ? "" : " " + form)}");
        }

        switch (command)
        {
            case "tap":
            {
                Args(2, "X Y");
                var p = Position(t, 2);
                return
                [
                    new InputScriptEvent(time, InputScriptAction.PointerDown, p, Line: line),
                    new InputScriptEvent(time + TapHoldSeconds, InputScriptAction.PointerUp, p, Line: line),
                ];
            }
            case "down":
                Args(2, "X Y");
                return [new InputScriptEvent(time, InputScriptAction.PointerDown, Position(t, 2), Line: line)];
            case "move":
                Args(2, "X Y");
                return [new InputScriptEvent(time, InputScriptAction.PointerMove, Position(t, 2), Line: line)];
            case "up":
                Args(0, "");
                return [new InputScriptEvent(time, InputScriptAction.PointerUp, Line: line)];
            case "key":
            {
                Args(1, "NAME");
                var k = KeyOf(t[2]);
                // Same time: the replayer holds the key for one frame before letting go.
                return
                [
                    new InputScriptEvent(time, InputScriptAction.KeyDown, Key: k, Line: line),
                    new InputScriptEvent(time, InputScriptAction.KeyUp, Key: k, Line: line),
                ];
            }
            case "keydown":
                Args(1, "NAME");
                return [new InputScriptEvent(time, InputScriptAction.KeyDown, Key: KeyOf(t[2]), Line: line)];
            case "keyup":
                Args(1, "NAME");
                return [new InputScriptEvent(time, InputScriptAction.KeyUp, Key: KeyOf(t[2]), Line: line)];
            case "touch":
                Args(3, "ID X Y");
                return [new InputScriptEvent(time, InputScriptAction.TouchDown, Position(t, 3), FingerId: Finger(t[2]), Line: line)];
            case "release":
                Args(1, "ID");
                return [new InputScriptEvent(time, InputScriptAction.TouchUp, FingerId: Finger(t[2]), Line: line)];
            case "scroll":
                Args(1, "AMOUNT");
                if (!TryNumber(t[2], out var amount)) throw Fail($"expected a scroll amount (a number), found '{t[2]}'");
                return [new InputScriptEvent(time, InputScriptAction.Scroll, Amount: amount, Line: line)];
            case "mousedown":
                Args(3, "BUTTON X Y");
                return [new InputScriptEvent(time, InputScriptAction.MouseButtonDown, Position(t, 3), Line: line, Button: ButtonOf(t[2]))];
            case "mouseup":
                Args(1, "BUTTON");
                return [new InputScriptEvent(time, InputScriptAction.MouseButtonUp, Line: line, Button: ButtonOf(t[2]))];
            case "click":
            {
                Args(3, "BUTTON X Y");
                var b = ButtonOf(t[2]);
                var p = Position(t, 3);
                return
                [
                    new InputScriptEvent(time, InputScriptAction.MouseButtonDown, p, Line: line, Button: b),
                    new InputScriptEvent(time + TapHoldSeconds, InputScriptAction.MouseButtonUp, p, Line: line, Button: b),
                ];
            }
            default:
                throw Fail($"unknown command '{t[1]}': expected {Usage}");
        }

        Vector2 Position(string[] tokens, int at)
        {
            var x = Coordinate(tokens[at], "X", ScreenInfo.ReferenceWidth);
            var y = Coordinate(tokens[at + 1], "Y", ScreenInfo.ReferenceHeight);
            return new Vector2(x, y);
        }

        float Coordinate(string token, string axis, int size)
        {
            if (!TryNumber(token, out var v) || v < 0f || v > size)
                throw Fail($"expected {axis} in pixels of the {ScreenInfo.ReferenceWidth}x{ScreenInfo.ReferenceHeight} window (0 to {size}), found '{token}'");
            return v;
        }

        Key KeyOf(string token) =>
            KeyNames.TryParse(token, out var key)
                ? key
                : throw Fail($"unknown key '{token}': expected a key name such as Escape, Enter, Space, W, A, S, D, Left, Right, Up, Down, F1-F12, 0-9 or LeftShift");

        int ButtonOf(string token) => token.ToLowerInvariant() switch
        {
            "left" => 0,
            "right" => 1,
            "middle" => 2,
            _ => throw Fail($"unknown mouse button '{token}': expected left, right or middle"),
        };

        int Finger(string token) =>
            int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id is >= 1 and <= 9
                ? id
                : throw Fail($"expected a finger id from 1 to 9 (the pointer is finger 0: use down, move and up), found '{token}'");
    }

    private static bool TryNumber(string token, out float value) =>
        float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
