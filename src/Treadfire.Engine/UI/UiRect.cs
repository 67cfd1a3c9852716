using System.Numerics;

namespace Treadfire.Engine.UI;

/// An axis-aligned rectangle in screen pixels (or canvas units): origin at the top-left corner, y down.
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// Edges count as inside on the top-left and outside on the bottom-right, so two touching
    /// rectangles never both claim a point.
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public bool Overlaps(UiRect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    /// The common part of both rectangles (zero size when they do not meet).
    public UiRect Intersect(UiRect o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax);
        var y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// Grown by <paramref name="amount"/> on every side (shrunk when negative).
    public UiRect Inflate(float amount) =>
        new(X - amount, Y - amount, MathF.Max(0f, Width + 2f * amount), MathF.Max(0f, Height + 2f * amount));
}
