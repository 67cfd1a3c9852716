namespace Treadfire.Engine.UI;

/// A coloured shape or icon on a canvas: panel backgrounds, bars, buttons, joystick circles, icons.
/// With <see cref="type"/> Filled only <see cref="fillAmount"/> of it is shown, which is how health
/// bars and cooldown dials work.
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// The generated sprite; null draws a plain rectangle.
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// Fill from the other end: right to left, top to bottom, or counter-clockwise.
    public bool fillFromEnd;

    /// Screen angle in degrees, clockwise from pointing right, of sprites that point somewhere
    /// (<see cref="SpriteKind.Pointer"/>); other sprites ignore it.
    public float rotation;

    /// The visible fraction 0..1 of a filled image.
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// The sprite to draw now: the state sprite of a driving button, else <see cref="sprite"/>.
    public Sprite? ActiveSprite => Driver is { } d && d.IsLive && d.targetGraphic == this ? d.CurrentSprite ?? sprite : sprite;

    /// The part of <paramref name="rect"/> a horizontal or vertical fill shows (the whole rectangle
    /// for simple and radial images).
    public UiRect GetFillRect(UiRect rect)
    {
        if (type != ImageType.Filled) return rect;
        var f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                var w = rect.Width * f;
                return fillFromEnd ? new UiRect(rect.XMax - w, rect.Y, w, rect.Height) : new UiRect(rect.X, rect.Y, w, rect.Height);
            case FillMethod.Vertical:
                // y grows down: a bottom-up fill starts at the bottom edge.
                var h = rect.Height * f;
                return fillFromEnd ? new UiRect(rect.X, rect.Y, rect.Width, h) : new UiRect(rect.X, rect.YMax - h, rect.Width, h);
            default:
                return rect;
        }
    }

    /// The pie slice of a radial fill in screen degrees (0 = right, 90 = down, as raylib draws
    /// sectors): it starts at twelve o'clock (-90) and sweeps <see cref="fillAmount"/> of a turn.
    public void GetRadialFillAngles(out float startDegrees, out float endDegrees)
    {
        var sweep = 360f * _fillAmount;
        if (fillFromEnd)
        {
            startDegrees = -90f - sweep;
            endDegrees = -90f;
        }
        else
        {
            startDegrees = -90f;
            endDegrees = -90f + sweep;
        }
    }
}
