using System.Globalization;
using System.Text;

namespace Treadfire.Engine.Core;

/// The diagnostic log: one line per message to standard error and, when a file is given, appended to
/// the log file in the user data folder. The player never sees it.
///
/// Logging never throws and never grows without bound: a full disk or a closed standard error only
/// loses the line (the log file is given up after its first failed write, with one note on standard
/// error); the file is rotated to <c>treadfire.log.1</c> when it passes <see cref="RotateBytes"/>; a
/// message written <see cref="RepeatsWrittenInFull"/> times is only counted after that, with a line at
/// every power of ten; and every message has its control characters escaped and is shortened to
/// <see cref="MaxMessageLength"/>, so text that came from a file (a profile key, a script token) can
/// neither forge log lines nor send escape sequences to a terminal.
public class Log
{
    /// Size at which the log file is rotated (the old one is kept as <c>.1</c>, one generation).
    public const long RotateBytes = 4L * 1024 * 1024;

    public const int MaxMessageLength = 2000;

    /// How many times one message is written in full before further repeats are only counted.
    public const int RepeatsWrittenInFull = 5;

    private const int RepeatTableLimit = 1024;

    private readonly string? _filePath;
    private readonly long _rotateBytes;
    private readonly bool _silent;
    private StreamWriter? _file;
    private long _fileBytes;
    private bool _consoleBroken;
    private readonly Dictionary<string, long> _repeats = new(StringComparer.Ordinal);

    public static readonly Log Silent = new(null, silent: true, RotateBytes);

    public Log(string? filePath = null) : this(filePath, silent: false, RotateBytes) { }

    /// A log whose file rotates at <paramref name="rotateBytes"/> (tests use a small size).
    public Log(string? filePath, long rotateBytes) : this(filePath, silent: false, rotateBytes) { }

    private Log(string? filePath, bool silent, long rotateBytes)
    {
        _silent = silent;
        _rotateBytes = Math.Max(1024, rotateBytes);
        if (filePath is null) return;
        _filePath = Path.GetFullPath(filePath);
        OpenFile();
    }

    /// Lines written so far in this run, newest last (bounded; for tests and the dump).
    public IReadOnlyList<string> Recent => _recent;
    private readonly List<string> _recent = new();
    private const int RecentLimit = 256;

    /// The log file in use, or null when there is none (or it had to be given up).
    public string? FilePath => _file is null ? null : _filePath;

    public void Info(string message) => Emit("info", message);
    public void Warn(string message) => Emit("warn", message);
    public void Error(string message) => Emit("error", message);

    /// For the log file only, never the terminal: what native libraries say about themselves.
    public void Detail(string message) => Emit("detail", message);

    /// Several lines at once (a stack trace), each cleaned, never counted as repeats.
    public void ErrorLines(string heading, string body)
    {
        Emit("error", heading);
        foreach (var line in body.Split('\n'))
        {
            var trimmed = line.TrimEnd('\r');
            if (trimmed.Length > 0) lock (_sync) SafeWrite("error", "  " + Clean(trimmed, MaxMessageLength));
        }
    }

    private void Emit(string level, string message)
    {
        // The game logs from its one thread, but the shared silent log is used by tests running side
        // by side (and a crash handler may log from another thread).
        lock (_sync)
        {
            EmitLocked(level, message);
        }
    }

    private readonly object _sync = new();

    private void EmitLocked(string level, string message)
    {
        try
        {
            message = Clean(message ?? "", MaxMessageLength);
            var key = level + message;
            _repeats.TryGetValue(key, out var seen);
            seen++;
            if (_repeats.Count < RepeatTableLimit || seen > 1) _repeats[key] = seen;
            if (seen <= RepeatsWrittenInFull)
            {
                SafeWrite(level, message);
            }
            else if (IsPowerOfTen(seen))
            {
                SafeWrite(level, $"{message} (written {seen.ToString(CultureInfo.InvariantCulture)} times so far; repeats are counted, not written)");
            }
        }
        catch (Exception)
        {
            // Logging must never be what brings the game down.
        }
    }

    private void SafeWrite(string level, string message)
    {
        try
        {
            Write(level, message);
        }
        catch (Exception)
        {
            // As above: a subclass or a stream may fail; the line is lost, nothing else.
        }
    }

    /// Writes one finished line. Overridden by tests to collect the lines.
    protected virtual void Write(string level, string message)
    {
        var line = $"[{level}] {message}";
        if (_recent.Count == RecentLimit) _recent.RemoveAt(0);
        _recent.Add(line);
        if (_silent) return;
        if (!_consoleBroken && level != "detail")
        {
            try
            {
                Console.Error.WriteLine(line);
            }
            catch (Exception)
            {
                _consoleBroken = true;
            }
        }
        WriteToFile(line);
    }

    private void WriteToFile(string line)
    {
        if (_file is null) return;
        var text = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}";
        try
        {
            var bytes = Encoding.UTF8.GetByteCount(text) + 1;
            if (_fileBytes + bytes > _rotateBytes) Rotate();
            if (_file is null) return;
            _file.WriteLine(text);
            _fileBytes += bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            GiveUpFile(ex.Message);
        }
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        var old = _filePath + ".1";
        try
        {
            File.Move(_filePath!, old, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Could not keep the old one: start the file over rather than let it grow.
            try { File.Delete(_filePath!); }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException) { _ = ex; }
        }
        OpenFile();
    }

    private void OpenFile()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath!)!);
            var stream = new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            GiveUpFile(ex.Message);
        }
    }

    private void GiveUpFile(string reason)
    {
        try { _file?.Dispose(); }
        catch (Exception) { /* the disk is already failing us */ }
        _file = null;
        if (_consoleBroken) return;
        try
        {
            Console.Error.WriteLine($"[warn] log file '{_filePath}' cannot be written ({Clean(reason, 300)}); logging to standard error only");
        }
        catch (Exception)
        {
            _consoleBroken = true;
        }
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <paramref name="text"/> safe for one log line: control characters (line breaks, escape, the C1
    /// range) written as <c>\n</c>, <c>\u001b</c> and so on, and cut to <paramref name="maxLength"/>
    /// characters with "..." after. Returns the same string when nothing needed changing.
    public static string Clean(string text, int maxLength = 120)
    {
        ArgumentNullException.ThrowIfNull(text);
        maxLength = Math.Max(8, maxLength);
        bool needs = text.Length > maxLength;
        for (int i = 0; i < text.Length && !needs; i++) needs = IsControl(text[i]);
        if (!needs) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (var c in text)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append("...");
                break;
            }
            if (!IsControl(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool IsControl(char c) => c < 0x20 || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029';
}
