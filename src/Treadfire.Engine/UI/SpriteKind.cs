namespace Treadfire.Engine.UI;

/// The shapes and icons the UI can draw without any image files.
public enum SpriteKind
{
    Rectangle,
    RoundedRect,
    Circle,
    Ring,
    Pause,
    Play,
    Camera,
    Star,
    Heart,
    Lock,
    Check,
    Cross,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Coin,
    Restart,
    Home,
    Gear,
    Sound,
    Plus,

    /// A chevron pointing along the image's <see cref="Image.rotation"/> (0 points right, clockwise on screen).
    Pointer,
}
