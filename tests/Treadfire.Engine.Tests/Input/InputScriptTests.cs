/*
 * Checks how script text becomes a list of timed input events, and how bad text is refused. Single
 * lines are compared with their events field by field, and each bad line is placed inside an
 * otherwise good script to check the reported line number. The remaining tests cover whole
 * scripts: the order of events, the line endings and a file that does not exist. Line numbers
 * count from 1 and include comments and blank lines.
 */
using System.Numerics;
using Treadfire.Engine.Input;

namespace Treadfire.Engine.Tests.Input;

public sealed class InputScriptTests
{
    /// <summary>
    /// One line can give no event, one or two: tap and click add a release 0.05 s after the press,
    /// while key puts its down and up at the same time. Fields left out of an expected event are
    /// compared as well, so they must come out of the parser at their defaults. Key names, button
    /// names and commands are matched without regard to case, and some keys have aliases, such as
    /// esc for Escape or the digit 1 for Alpha1.
    /// </summary>
    public static TheoryData<string, InputScriptEvent[]> GoodLines => new()
    {
        { "0.5 tap 640 360", [
            new(0.5f, InputScriptAction.PointerDown, new Vector2(640, 360), Line: 1),
            new(0.55f, InputScriptAction.PointerUp, new Vector2(640, 360), Line: 1)] },
        { "0.5 down 640 360", [new(0.5f, InputScriptAction.PointerDown, new Vector2(640, 360), Line: 1)] },
        { "0.6 move 700.5 0", [new(0.6f, InputScriptAction.PointerMove, new Vector2(700.5f, 0), Line: 1)] },
        { "0.7 up", [new(0.7f, InputScriptAction.PointerUp, Line: 1)] },
        { "1.0 key Escape", [
            new(1f, InputScriptAction.KeyDown, Key: Key.Escape, Line: 1),
            new(1f, InputScriptAction.KeyUp, Key: Key.Escape, Line: 1)] },
        { "1 keydown w", [new(1f, InputScriptAction.KeyDown, Key: Key.W, Line: 1)] },
        { "2 KEYUP W", [new(2f, InputScriptAction.KeyUp, Key: Key.W, Line: 1)] },
        { "0 keydown 1", [new(0f, InputScriptAction.KeyDown, Key: Key.Alpha1, Line: 1)] },
        { "0 keydown Alpha9", [new(0f, InputScriptAction.KeyDown, Key: Key.Alpha9, Line: 1)] },
        { "0 keydown F11", [new(0f, InputScriptAction.KeyDown, Key: Key.F11, Line: 1)] },
        { "0 keydown esc", [new(0f, InputScriptAction.KeyDown, Key: Key.Escape, Line: 1)] },
        { "0 keydown Return", [new(0f, InputScriptAction.KeyDown, Key: Key.Enter, Line: 1)] },
        { "0 keydown leftarrow", [new(0f, InputScriptAction.KeyDown, Key: Key.Left, Line: 1)] },
        { "1.2 touch 2 1280 720", [new(1.2f, InputScriptAction.TouchDown, new Vector2(1280, 720), FingerId: 2, Line: 1)] },
        { "1.4 release 2", [new(1.4f, InputScriptAction.TouchUp, FingerId: 2, Line: 1)] },
        { "3 scroll -1.5", [new(3f, InputScriptAction.Scroll, Amount: -1.5f, Line: 1)] },
        { "2 mousedown middle 640 360", [new(2f, InputScriptAction.MouseButtonDown, new Vector2(640, 360), Line: 1, Button: 2)] },
        { "2 mouseup Right", [new(2f, InputScriptAction.MouseButtonUp, Line: 1, Button: 1)] },
        { "2 click right 10 20", [
            new(2f, InputScriptAction.MouseButtonDown, new Vector2(10, 20), Line: 1, Button: 1),
            new(2.05f, InputScriptAction.MouseButtonUp, new Vector2(10, 20), Line: 1, Button: 1)] },
        { "   \t 0.5   up   # trailing comment", [new(0.5f, InputScriptAction.PointerUp, Line: 1)] },
        { "# only a comment", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_lines_parse_to_their_events(string line, InputScriptEvent[] expected)
    {
        var events = InputScript.Parse(line).Events;
        Assert.Equal(expected.Length, events.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Action, events[i].Action);
            // Times are compared to five decimals because 0.5 + 0.05 in floating point need not
            // equal the literal 0.55 exactly.
            Assert.Equal(expected[i].Time, events[i].Time, 5);
            Assert.Equal(expected[i].Position, events[i].Position);
            Assert.Equal(expected[i].Key, events[i].Key);
            Assert.Equal(expected[i].FingerId, events[i].FingerId);
            Assert.Equal(expected[i].Amount, events[i].Amount);
            Assert.Equal(expected[i].Line, events[i].Line);
            Assert.Equal(expected[i].Button, events[i].Button);
        }
    }

    /// <summary>
    /// Each row pairs a bad line with a part of the message it must produce. The limits match the
    /// good lines: X may be 1280 but not 1281, and finger ids start at 1 because touch 0 belongs to
    /// the pointer. A number such as 42 is refused as a key name, although a single digit names a
    /// number key, and a time with a decimal comma is refused too.
    /// </summary>
    [Theory]
    [InlineData("tap 640 360", "expected a time")]
    [InlineData("-1 up", "expected a time")]
    [InlineData("NaN up", "expected a time")]
    [InlineData("0,5 up", "expected a time")]
    [InlineData("0.5", "expected a command")]
    [InlineData("0.5 jump", "unknown command 'jump'")]
    [InlineData("0.5 tap 640", "'tap' expects X Y (1 given)")]
    [InlineData("0.5 tap 640 360 1", "'tap' expects X Y (3 given)")]
    [InlineData("0.5 up 3 4", "'up' expects nothing after it")]
    [InlineData("0.5 down 1281 10", "expected X in pixels of the 1280x720 window")]
    [InlineData("0.5 move 10 -3", "expected Y in pixels")]
    [InlineData("0.5 move ten 3", "expected X")]
    [InlineData("1 key Banana", "unknown key 'Banana'")]
    [InlineData("1 key 42", "unknown key '42'")]
    [InlineData("1 key None", "unknown key 'None'")]
    [InlineData("1 keydown", "'keydown' expects NAME (0 given)")]
    [InlineData("1 touch 0 5 5", "expected a finger id from 1 to 9")]
    [InlineData("1 release x", "expected a finger id")]
    [InlineData("1 scroll lots", "expected a scroll amount")]
    [InlineData("1 mousedown back 5 5", "unknown mouse button 'back'")]
    [InlineData("1 mouseup", "'mouseup' expects BUTTON (0 given)")]
    [InlineData("1 click right 5", "'click' expects BUTTON X Y (2 given)")]
    public void A_bad_line_is_refused_with_its_number_and_what_was_expected(string badLine, string expected)
    {
        var text = $"# warm-up\n0.1 down 10 10\n\n{badLine}  # the third event\n0.9 up\n";
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "smoke.txt"));
        Assert.Equal(4, ex.Line);
        Assert.Contains(expected, ex.Problem);
        Assert.StartsWith("smoke.txt:4: ", ex.Message);
    }

    [Fact]
    public void Events_replay_in_time_order_and_same_time_lines_keep_their_order()
    {
        var script = InputScript.Parse("""
            2.0 keyup W
            1.0 keydown W
            1.0 tap 100 100
            1.0 keydown A
            0.5 move 5 5
            """);
        var order = script.Events.Select(e => (e.Action, e.Line)).ToArray();
        Assert.Equal(
            [
                (InputScriptAction.PointerMove, 5),
                (InputScriptAction.KeyDown, 2),
                (InputScriptAction.PointerDown, 3),
                (InputScriptAction.KeyDown, 4),
                (InputScriptAction.PointerUp, 3),
                (InputScriptAction.KeyUp, 1),
            ], order);
        // The duration is the time of the latest event, which here comes from the first line.
        Assert.Equal(2f, script.Duration);
    }

    [Fact]
    public void Windows_line_endings_are_fine()
    {
        var script = InputScript.Parse("0.5 tap 1 2\r\n1 key Space\r\n");
        // Two events from the tap and two from the key make four, so index 2 is the press of
        // Space.
        Assert.Equal(4, script.Events.Count);
        Assert.Equal(Key.Space, script.Events[2].Key);
    }

    [Fact]
    public void A_missing_file_surfaces_as_a_file_error_naming_the_path()
    {
        // The fresh GUID makes sure that no file of this name exists.
        var path = Path.Combine(Path.GetTempPath(), "treadfire-no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");
        // Throws accepts only this exact exception type, so a missing file must not be wrapped in
        // an InputScriptException.
        var ex = Assert.Throws<FileNotFoundException>(() => InputScript.Load(path));
        Assert.Contains(path, ex.Message);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]   // old Mac editors
    public void Every_kind_of_line_ending_reads_as_lines_with_their_numbers(string ending)
    {
        var script = InputScript.Parse(string.Join(ending, "0.5 keydown W", "# a comment", "1.0 keyup W"));
        Assert.Equal([InputScriptAction.KeyDown, InputScriptAction.KeyUp], script.Events.Select(e => e.Action));
        // A carriage return followed by a line feed must count as one break; counted as two, the
        // last line would be number 5 instead of 3.
        Assert.Equal([1, 3], script.Events.Select(e => e.Line));

        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(string.Join(ending, "0.5 keydown W", "1.0 hop")));
        // The added colon lets the check also match a message that ends with the line number.
        Assert.Contains(":2:", ex.Message + ":", StringComparison.Ordinal);
    }
}
