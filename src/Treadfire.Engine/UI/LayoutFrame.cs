using System.Numerics;

namespace Treadfire.Engine.UI;

/// Where one UI element ended up: its rectangle in its own local canvas units and the affine map from
/// those units to screen pixels (per-axis scale, then offset). Children lay themselves out in the
/// parent's local rectangle.
internal readonly record struct LayoutFrame(UiRect Local, Vector2 Scale, Vector2 Offset, Canvas Canvas)
{
    public Vector2 ToScreen(Vector2 local) => local * Scale + Offset;

    public Vector2 FromScreen(Vector2 screen) =>
        new(Scale.X == 0f ? 0f : (screen.X - Offset.X) / Scale.X, Scale.Y == 0f ? 0f : (screen.Y - Offset.Y) / Scale.Y);

    public UiRect ScreenRect
    {
        get
        {
            var min = ToScreen(Local.Min);
            var size = Local.Size * Scale;
            return new UiRect(min.X, min.Y, MathF.Max(0f, size.X), MathF.Max(0f, size.Y));
        }
    }
}
