namespace Treadfire.Game.Content.Levels;

/// Why a level file was refused: the file, the 1-based line and column where reading stopped, and what
/// was expected there. Line 0 means the file as a whole (it could not be read at all).
public sealed record LevelError(string File, int Line, int Column, string Expected)
{
    public string Message => Line > 0 ? $"{File}:{Line}:{Column}: {Expected}" : $"{File}: {Expected}";

    public override string ToString() => Message;
}
