using System.Globalization;
using System.Text;
using System.Text.Json;
using Treadfire.Engine.Core;
using Treadfire.Engine.Storage;

namespace Treadfire.Game.Services;

/// The boards of the desktop games service: per board identifier, the scores reported to it with their
/// dates, best first, kept in <see cref="FileName"/> beside the profile and saved after every report
/// the way the profile is saved. A board keeps one entry per player and score (reporting the same
/// score again changes nothing) and at most <see cref="MaxEntriesPerBoard"/> entries.
///
/// Loading never throws and never deletes: a file that cannot be read or parsed is renamed aside and
/// the <c>.bak</c> copy is tried, then empty boards; single entries that make no sense are dropped with
/// a warning and the rest is kept.
public sealed class LeaderboardStore
{
    public const string FileName = "leaderboards.json";
    public const int MaxEntriesPerBoard = 100;

    private readonly Dictionary<string, List<LeaderboardEntry>> boards = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool saveFailureLogged;

    private LeaderboardStore(string? path, Log log)
    {
        Path = path;
        this.log = log;
    }

    /// The file, or null for boards that live in memory only (a game without a profile file).
    public string? Path { get; }

    public static LeaderboardStore InMemory(Log log) => new(null, log);

    /// The boards kept in <paramref name="folder"/>.
    public static LeaderboardStore Open(string folder, Log log)
    {
        var store = new LeaderboardStore(System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, FileName)), log);
        store.Load();
        return store;
    }

    /// The best <paramref name="count"/> entries of a board, best first (equal scores: earlier first).
    public IReadOnlyList<LeaderboardEntry> Top(string boardId, int count)
    {
        if (!boards.TryGetValue(boardId, out var list)) return Array.Empty<LeaderboardEntry>();
        return list.GetRange(0, Math.Min(count, list.Count));
    }

    /// Records a score; false only when the boards could not be written to the disk (they keep it in
    /// memory all the same).
    public bool Submit(string boardId, string player, long score, DateTimeOffset date)
    {
        if (!boards.TryGetValue(boardId, out var list)) boards[boardId] = list = new List<LeaderboardEntry>();
        foreach (var e in list)
            if (e.Player == player && e.Score == score) return true;
        list.Add(new LeaderboardEntry(player, score, date));
        Sort(list);
        if (list.Count > MaxEntriesPerBoard) list.RemoveRange(MaxEntriesPerBoard, list.Count - MaxEntriesPerBoard);
        return Save();
    }

    private static void Sort(List<LeaderboardEntry> list) =>
        list.Sort(static (a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Date.CompareTo(b.Date));

    private bool Save()
    {
        if (Path is null) return true;
        try
        {
            AtomicFile.Write(Path, Serialize());
            saveFailureLogged = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!saveFailureLogged) log.Warn($"leaderboards '{Path}' could not be saved: {ex.Message}");
            saveFailureLogged = true;
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("boards");
            var ids = new List<string>(boards.Keys);
            ids.Sort(StringComparer.Ordinal);
            foreach (var id in ids)
            {
                w.WriteStartArray(id);
                foreach (var e in boards[id])
                {
                    w.WriteStartObject();
                    w.WriteString("player", e.Player);
                    w.WriteNumber("score", e.Score);
                    w.WriteString("date", e.Date.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        var path = Path!;
        if (!File.Exists(path)) return;
        if (TryRead(path, out var problem)) return;
        boards.Clear();
        var aside = AtomicFile.MoveAside(path, ".corrupt-", out _);
        log.Warn(aside is null
            ? $"leaderboards '{path}' are damaged ({problem}) and could not be moved aside"
            : $"leaderboards '{path}' are damaged ({problem}); kept as '{aside}'");
        var backup = path + ".bak";
        if (File.Exists(backup))
        {
            if (TryRead(backup, out var bakProblem)) log.Warn($"leaderboards restored from '{backup}'");
            else
            {
                boards.Clear();
                log.Warn($"backup '{backup}' is unusable too ({bakProblem}); starting empty boards");
            }
        }
        // A good file takes the damaged one's place at once.
        Save();
    }

    private bool TryRead(string path, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + ex.Message;
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("boards", out var all) || all.ValueKind != JsonValueKind.Object)
            {
                problem = "expected an object with \"boards\"";
                return false;
            }
            foreach (var board in all.EnumerateObject())
            {
                if (board.Value.ValueKind != JsonValueKind.Array)
                {
                    log.Warn($"leaderboards '{path}': board \"{board.Name}\" is not a list; dropped");
                    continue;
                }
                var list = new List<LeaderboardEntry>();
                foreach (var item in board.Value.EnumerateArray())
                {
                    if (TryEntry(item, out var entry)) list.Add(entry);
                    else log.Warn($"leaderboards '{path}': an entry of \"{board.Name}\" is not a player, score and date; dropped");
                }
                Sort(list);
                boards[board.Name] = list;
            }
            return true;
        }
        catch (JsonException ex)
        {
            problem = "not valid JSON: " + ex.Message;
            return false;
        }
        catch (DecoderFallbackException ex)
        {
            problem = "not text: " + ex.Message;
            return false;
        }
    }

    private static bool TryEntry(JsonElement item, out LeaderboardEntry entry)
    {
        entry = null!;
        if (item.ValueKind != JsonValueKind.Object) return false;
        if (!item.TryGetProperty("player", out var p) || p.ValueKind != JsonValueKind.String) return false;
        if (!item.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var score)) return false;
        if (!item.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(d.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date)) return false;
        entry = new LeaderboardEntry(p.GetString()!, score, date);
        return true;
    }
}
