namespace Treadfire.Engine.UI;

/// A generated sprite: a shape or an icon drawn by the renderer in the image's colour, so the game
/// ships no picture files. Shapes fill the image's rectangle; icons keep their proportions and sit centred
/// in it. Sprites are immutable and shared.
public sealed class Sprite
{
    private Sprite(SpriteKind kind, float radius, float thickness)
    {
        Kind = kind;
        Radius = radius;
        Thickness = thickness;
    }

    public SpriteKind Kind { get; }

    /// Corner radius in canvas units (rounded rectangles).
    public float Radius { get; }

    /// Line width as a fraction of the radius (rings).
    public float Thickness { get; }

    public bool IsIcon => Kind > SpriteKind.Ring;

    public static readonly Sprite Rectangle = new(SpriteKind.Rectangle, 0f, 0f);
    public static readonly Sprite Circle = new(SpriteKind.Circle, 0f, 0f);
    public static readonly Sprite Ring = new(SpriteKind.Ring, 0f, 0.18f);
    public static readonly Sprite Pause = Icon(SpriteKind.Pause);
    public static readonly Sprite Play = Icon(SpriteKind.Play);
    public static readonly Sprite Camera = Icon(SpriteKind.Camera);
    public static readonly Sprite Star = Icon(SpriteKind.Star);
    public static readonly Sprite Heart = Icon(SpriteKind.Heart);
    public static readonly Sprite Lock = Icon(SpriteKind.Lock);
    public static readonly Sprite Check = Icon(SpriteKind.Check);
    public static readonly Sprite Cross = Icon(SpriteKind.Cross);
    public static readonly Sprite ArrowLeft = Icon(SpriteKind.ArrowLeft);
    public static readonly Sprite ArrowRight = Icon(SpriteKind.ArrowRight);
    public static readonly Sprite ArrowUp = Icon(SpriteKind.ArrowUp);
    public static readonly Sprite ArrowDown = Icon(SpriteKind.ArrowDown);
    public static readonly Sprite Coin = Icon(SpriteKind.Coin);
    public static readonly Sprite Restart = Icon(SpriteKind.Restart);
    public static readonly Sprite Home = Icon(SpriteKind.Home);
    public static readonly Sprite Gear = Icon(SpriteKind.Gear);
    public static readonly Sprite Sound = Icon(SpriteKind.Sound);
    public static readonly Sprite Plus = Icon(SpriteKind.Plus);
    public static readonly Sprite Pointer = Icon(SpriteKind.Pointer);

    /// A rectangle with corners of the given radius (canvas units). Make these once, not per frame.
    public static Sprite RoundedRect(float radius) => new(SpriteKind.RoundedRect, MathF.Max(0f, radius), 0f);

    /// A ring whose line is <paramref name="thickness"/> of the radius (0..1).
    public static Sprite RingOf(float thickness) => new(SpriteKind.Ring, 0f, Math.Clamp(thickness, 0.01f, 1f));

    public static Sprite Icon(SpriteKind kind) => new(kind, 0f, 0f);

    public override string ToString() => Kind == SpriteKind.RoundedRect ? $"RoundedRect({Radius})" : Kind.ToString();
}
