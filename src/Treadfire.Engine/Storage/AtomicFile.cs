using System.Globalization;

namespace Treadfire.Engine.Storage;

/// Writes a file so that it is never absent or half-written: the bytes go to a temp file beside it,
/// are flushed to the disk, and the temp file is swapped in with the previous one kept as <c>.bak</c>.
/// A damaged file is never deleted: it is renamed aside under a stamped name. The profile, the settings
/// and the game's own files (leaderboards) all keep their files this way.
public static class AtomicFile
{
    /// A name beside <paramref name="path"/> that is not taken yet: PATH + TAG + YYYYMMDDTHHMMSS, with
    /// "-2", "-3"... when two land in the same second.
    public static string UniqueName(string path, string tag)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}{tag}{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}{tag}{stamp}-{n}";
        return target;
    }

    /// Renames <paramref name="path"/> to a <see cref="UniqueName"/> with <paramref name="tag"/>;
    /// returns the new name, or null with the reason in <paramref name="failure"/> when it cannot move.
    public static string? MoveAside(string path, string tag, out string? failure)
    {
        var target = UniqueName(path, tag);
        try
        {
            File.Move(path, target);
            failure = null;
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            return null;
        }
    }

    public static void Write(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(path)) File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
        else File.Move(temp, path);
    }
}
