namespace Treadfire.Desktop;

/// The X library's compose table: the dead-key and Compose-key sequences of typed text, which the
/// window's input method parses from the locale's Compose file (some 6,000 lines for a UTF-8 locale,
/// read a character at a time) while the window opens: 20-40 ms of every start. The game takes no
/// typed text (keys and buttons only, which the table does not touch), so its own process points the
/// table at an empty file unless the player named one. Program applies it before any other thread
/// starts, and before the window opens.
internal static class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// An empty table on every system the X library runs on.
    public const string Empty = "/dev/null";

    /// The value to give the variable, or null to leave it: a table the player set (even an empty
    /// value, which the X library reads as "no table") stands.
    public static string? Choose(string? current) => current is null ? Empty : null;

    /// Sets the variable for this process; returns the value set, or null.
    public static string? Apply()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var value = Choose(Environment.GetEnvironmentVariable(Variable));
        return value is not null && NativeEnvironment.SetDefault(Variable, value) ? value : null;
    }
}
