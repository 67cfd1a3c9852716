using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Content;

/// Builds one translucent on-screen stick — a base circle with a rim, a glow ring lit while held and a
/// knob — in a bottom corner of the battle HUD. The HUD template calls it twice (drive stick left, aim
/// stick right) under its screen canvas and keeps the sticks in its moveJoystick and aimJoystick.
public static class JoystickWidget
{
    /// Diameter of the base in canvas units; the knob travels <see cref="Joystick.radius"/> from its centre.
    public const float BaseSize = 180f;
    public const float KnobSize = 84f;

    /// Distance of the base's centre from the screen's side and bottom edges, in canvas units.
    public const float Inset = 170f;

    private static readonly Color DriveTint = new(1f, 1f, 1f, 1f);
    private static readonly Color AimTint = new(1f, 0.72f, 0.42f, 1f);

    public static Joystick Build(Scene scene, Transform parent, JoystickSide side)
    {
        var parentRect = parent.Entity.GetComponent<RectTransform>()
                         ?? throw new InvalidOperationException($"'{parent.Entity.Name}' is not a UI element; a stick must sit on a canvas.");
        var left = side == JoystickSide.Left;
        var tint = left ? DriveTint : AimTint;

        // The base is the hit area: its image takes the pointer, and everything of the stick carries the
        // tag so the tank never mistakes a touch on it for aiming.
        var baseImage = UiFactory.CreateImage(parentRect, left ? "MoveJoystick" : "AimJoystick", tint.WithAlpha(0.16f), Sprite.Circle);
        var root = baseImage.Entity;
        root.Tag = "Joystick";
        root.GetComponent<RectTransform>()!.Place(
            anchor: new Vector2(left ? 0f : 1f, 1f),
            pivot: new Vector2(0.5f, 0.5f),
            position: new Vector2(left ? Inset : -Inset, -Inset + 30f),
            size: new Vector2(BaseSize, BaseSize));

        var rootRect = root.GetComponent<RectTransform>()!;
        var rim = UiFactory.CreateImage(rootRect, "Rim", tint.WithAlpha(0.45f), Sprite.RingOf(0.05f));
        rim.raycastTarget = false;
        rim.Entity.Tag = "Joystick";
        rim.Rect().Stretch();

        var glow = UiFactory.CreateImage(rootRect, "Glow", tint.WithAlpha(0.7f), Sprite.RingOf(0.09f));
        glow.raycastTarget = false;
        glow.Entity.Tag = "Joystick";
        glow.Rect().Stretch(-6f, -6f, -6f, -6f);

        var knob = UiFactory.CreateImage(rootRect, "Thumb", tint.WithAlpha(0.62f), Sprite.Circle);
        knob.raycastTarget = false;
        knob.Entity.Tag = "Joystick";
        knob.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KnobSize, KnobSize));
        var knobRim = UiFactory.CreateImage(knob.Rect(), "ThumbRim", Color.White.WithAlpha(0.7f), Sprite.RingOf(0.08f));
        knobRim.raycastTarget = false;
        knobRim.Entity.Tag = "Joystick";
        knobRim.Rect().Stretch();

        var joystick = root.AddComponent<Joystick>();
        joystick.thumb = knob.Rect();
        joystick.glowImage = glow;
        return joystick;
    }
}
