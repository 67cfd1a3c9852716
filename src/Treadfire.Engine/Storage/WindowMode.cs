namespace Treadfire.Engine.Storage;

/// How the game's window covers the screen.
public enum WindowMode
{
    Windowed,
    /// Exclusive fullscreen at the monitor's own resolution.
    Fullscreen,
    /// A window without borders over the whole monitor: quick to switch away from.
    Borderless,
}
