namespace Treadfire.Engine.Storage;

/// Writes a file so that it is never absent or half-written: the bytes go to a temp file beside it,
/// are flushed to the disk, and the temp file is swapped in with the previous one kept as <c>.bak</c>.
/// The profile and the settings both save this way.
public static class AtomicFile
{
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
