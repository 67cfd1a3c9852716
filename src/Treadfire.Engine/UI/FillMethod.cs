namespace Treadfire.Engine.UI;

public enum FillMethod
{
    /// Grows from the left edge (or the right one with <see cref="Image.fillFromEnd"/>).
    Horizontal,

    /// Grows from the bottom edge (or the top one with <see cref="Image.fillFromEnd"/>).
    Vertical,

    /// A pie slice growing clockwise from twelve o'clock (counter-clockwise with
    /// <see cref="Image.fillFromEnd"/>).
    Radial360,
}
