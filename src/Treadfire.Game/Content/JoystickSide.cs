namespace Treadfire.Game.Content;

/// Which bottom corner of the battle HUD a stick sits in: the drive stick left, the aim stick right.
public enum JoystickSide
{
    Left,
    Right,
}
