namespace Treadfire.Engine.Input;

/// The gamepad buttons the game reads, by their place on the pad: the four face buttons (South is
/// A on most pads, Cross on others) and the two middle ones.
public enum PadButton
{
    South = 0,
    East = 1,
    West = 2,
    North = 3,
    Start = 4,
    Back = 5,
}
