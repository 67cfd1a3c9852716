namespace Treadfire.Engine.Tweens;

/// Shape of a tween's progress over its duration. <see cref="OutQuad"/> is the default: quick start,
/// soft landing, which suits fades and menus.
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
}
