namespace Treadfire.Engine.Core;

/// Size of the window's drawing area in pixels, and whether the player can see it. The headless host
/// keeps the 1280x720 reference size and a window that always has the focus.
public sealed class ScreenInfo
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public int Width { get; set; } = ReferenceWidth;
    public int Height { get; set; } = ReferenceHeight;
    public bool Fullscreen { get; set; }

    /// False while the window is in the background (another window has the keyboard) or minimised.
    public bool HasFocus { get; set; } = true;

    public bool IsMinimised { get; set; }
}
