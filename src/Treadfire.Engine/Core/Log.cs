namespace Treadfire.Engine.Core;

/// The diagnostic log: one line per message to standard error and, when a file is given, appended to
/// the log file in the user data folder. The player never sees it.
public class Log
{
    private readonly StreamWriter? _file;
    private readonly bool _silent;

    public static readonly Log Silent = new(null, silent: true);

    public Log(string? filePath = null) : this(filePath, silent: false) { }

    private Log(string? filePath, bool silent)
    {
        _silent = silent;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] log file '{filePath}' cannot be opened: {ex.Message}");
        }
    }

    /// Lines written so far in this run, newest last (bounded; for tests and the dump).
    public IReadOnlyList<string> Recent => _recent;
    private readonly List<string> _recent = new();
    private const int RecentLimit = 256;

    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    protected virtual void Write(string level, string message)
    {
        var line = $"[{level}] {message}";
        if (_recent.Count == RecentLimit) _recent.RemoveAt(0);
        _recent.Add(line);
        if (_silent) return;
        Console.Error.WriteLine(line);
        _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}");
    }
}
