namespace Treadfire.Game.Content.Levels;

/// Finds and reads level files. They ship next to the executable in the "Levels" folder, as plain
/// text that players may open and change; a file that cannot be read or parsed comes back as a
/// <see cref="LevelError"/>, never as an exception.
public static class LevelLoader
{
    public const string FolderName = "Levels";

    /// The folder the level files are read from.
    public static string Directory => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string PathOf(string fileName) => Path.Combine(Directory, fileName);

    /// Reads a level by file name from the levels folder.
    public static bool TryLoad(string fileName, out LevelFile? level, out LevelError? error) =>
        TryLoadPath(PathOf(fileName), out level, out error);

    public static bool TryLoadPath(string path, out LevelFile? level, out LevelError? error)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            level = null;
            error = new LevelError(name, 0, 0, ex is FileNotFoundException or DirectoryNotFoundException
                ? $"the level file is missing (looked for {path})"
                : $"the level file cannot be read: {ex.Message}");
            return false;
        }
        return LevelParser.TryParse(name, text, out level, out error);
    }
}
