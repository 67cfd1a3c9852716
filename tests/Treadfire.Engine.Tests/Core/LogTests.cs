/*
 * Tests the cleaning of log text through Log.Clean and then the files a Log writes, by reading
 * them back from disk. Tests read straight after logging, with no flush or close, so a line must
 * be in the file by the time the call returns.
 */
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Tests.Core;

/// The diagnostic log never throws, never grows without bound, and never lets text from a file forge
/// lines or reach the terminal as escape sequences.
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("money", "money")]
    [InlineData("a\nb", "a\\nb")]
    [InlineData("line\r\n[error] forged", "line\\r\\n[error] forged")]
    [InlineData("\u001b[2Jred", "\\u001b[2Jred")]
    [InlineData("tab\there\u009b", "tab\\there\\u009b")]
    public void Control_characters_are_escaped(string text, string expected) => Assert.Equal(expected, Log.Clean(text));

    [Fact]
    public void Long_text_is_shortened()
    {
        // The limit covers the kept text only; the three dots come on top, giving 103 characters.
        var cleaned = Log.Clean(new string('k', 5000), 100);
        Assert.Equal(new string('k', 100) + "...", cleaned);
    }

    [Fact]
    public void A_message_from_a_file_stays_one_line_in_the_log_file()
    {
        var path = _dir.File("treadfire.log");
        var log = new Log(path);
        // Written as it stands, this message would take up two lines.
        log.Warn("entry \"x\ny\u001b[31m\" left out");
        var lines = File.ReadAllLines(path);
        Assert.Single(lines);
        Assert.Contains("x\\ny\\u001b[31m", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Repeats_of_one_message_are_counted_not_written()
    {
        var path = _dir.File("treadfire.log");
        var log = new Log(path);
        for (int i = 0; i < 100_000; i++) log.Warn("profile could not be saved: disk full");
        log.Info("something else");

        var lines = File.ReadAllLines(path);
        // 5 in full, then one line at 10, 100, 1000, 10000 and 100000, then the other message.
        Assert.Equal(Log.RepeatsWrittenInFull + 5 + 1, lines.Length);
        // The other message is the last line, so the final count is the one before it.
        Assert.Contains("written 100000 times", lines[^2], StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_is_rotated_and_one_old_file_is_kept()
    {
        var path = _dir.File("treadfire.log");
        var log = new Log(path, rotateBytes: 4096);
        // 500 lines of nearly 90 characters are about ten times the limit, so the file rotates
        // many times and each rotation must replace the previous ".1" file.
        for (int i = 0; i < 500; i++) log.Info($"line {i} " + new string('x', 80));

        Assert.True(new FileInfo(path).Length <= 4096, $"{new FileInfo(path).Length} bytes");
        Assert.True(File.Exists(path + ".1"));
        Assert.True(new FileInfo(path + ".1").Length <= 4096);
        Assert.Contains("line 499 ", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(_dir.Path).Length);
    }

    [Theory]
    [InlineData("/dev/full")]          // every write fails: the disk is full
    [InlineData("in-the-way/log.txt")] // the folder cannot be made
    public void A_log_that_cannot_be_written_never_throws(string where)
    {
        // Where the device does not exist the case ends here and counts as passed.
        if (where.StartsWith('/') && !File.Exists(where)) return;   // no such device on this system
        if (!where.StartsWith('/'))
        {
            // A plain file with the folder's name makes creating that folder fail.
            File.WriteAllText(_dir.File("in-the-way"), "a file, not a folder");
            where = _dir.File(where);
        }
        var log = new Log(where);
        // The messages differ, so none is held back as a repeat and each could reach the failing
        // file.
        for (int i = 0; i < 20; i++) log.Warn($"warning {i}");
        log.ErrorLines("crash", "at A\nat B");
        // After a failure the log gives up its file, which callers can see by the null path.
        Assert.Null(log.FilePath);
    }
}
