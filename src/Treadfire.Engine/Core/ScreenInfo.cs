namespace Treadfire.Engine.Core;

/// Size of the window's drawing area in pixels. The headless host keeps the 1280x720 reference size.
public sealed class ScreenInfo
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public int Width { get; set; } = ReferenceWidth;
    public int Height { get; set; } = ReferenceHeight;
    public bool Fullscreen { get; set; }
}
