namespace Treadfire.Engine.Storage;

/// The profile file exists but cannot be read at all (no permission, an I/O error). It is not damaged
/// and is left exactly as it is; the game stops rather than start a fresh profile over it.
public sealed class ProfileUnreadableException(string path, string reason)
    : IOException($"the profile '{path}' cannot be read ({reason}); it was left untouched")
{
    public string ProfilePath { get; } = path;
    public string Reason { get; } = reason;
}
