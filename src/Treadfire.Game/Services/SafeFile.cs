using System.Globalization;

namespace Treadfire.Game.Services;

/// Writing and keeping aside the services' own files the way the profile is kept: a save writes a
/// temp file, flushes it to the disk and swaps it in with a <c>.bak</c> copy of the previous one, so
/// the file is never absent or half-written; a damaged file is renamed aside, never deleted.
internal static class SafeFile
{
    public static void WriteAtomically(string path, byte[] bytes)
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

    /// Renames a damaged file to <c>NAME.corrupt-YYYYMMDDTHHMMSS</c>; returns the new name, or null
    /// when it could not be moved.
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
