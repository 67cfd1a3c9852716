using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Combat;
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

    // A dark see-through base reads on the bright sand; the glow tells the sticks apart: blue-green like
    // the player's tank for driving, warm orange for aiming and fire.
    private static readonly Color BaseColor = new(0.08f, 0.11f, 0.17f, 0.26f);
    private static readonly Color DriveGlow = Color.FromHex("#5FE3D2");
    private static readonly Color AimGlow = Color.FromHex("#FFA24A");

    public static Joystick Build(Scene scene, Transform parent, JoystickSide side)
    {
        var parentRect = parent.Entity.GetComponent<RectTransform>()
                         ?? throw new InvalidOperationException($"'{parent.Entity.Name}' is not a UI element; a stick must sit on a canvas.");
        var left = side == JoystickSide.Left;
        var glowColor = left ? DriveGlow : AimGlow;

        // The base is the hit area: its image takes the pointer, and everything of the stick carries the
        // tag so the tank never mistakes a touch on it for aiming.
        var baseImage = UiFactory.CreateImage(parentRect, left ? "MoveJoystick" : "AimJoystick", BaseColor, Sprite.Circle);
        var root = baseImage.Entity;
        root.Tag = Tags.Joystick;
        root.GetComponent<RectTransform>()!.Place(
            anchor: new Vector2(left ? 0f : 1f, 1f),
            pivot: new Vector2(0.5f, 0.5f),
            position: new Vector2(left ? Inset : -Inset, -Inset + 30f),
            size: new Vector2(BaseSize, BaseSize));

        var rootRect = root.GetComponent<RectTransform>()!;
        var rim = UiFactory.CreateImage(rootRect, "Rim", Color.White.WithAlpha(0.5f), Sprite.RingOf(0.04f));
        rim.raycastTarget = false;
        rim.Entity.Tag = Tags.Joystick;
        rim.Rect().Stretch();

        var glow = UiFactory.CreateImage(rootRect, "Glow", glowColor.WithAlpha(0.85f), Sprite.RingOf(0.08f));
        glow.raycastTarget = false;
        glow.Entity.Tag = Tags.Joystick;
        glow.Rect().Stretch(-6f, -6f, -6f, -6f);

        var knob = UiFactory.CreateImage(rootRect, "Thumb", Color.White.WithAlpha(0.72f), Sprite.Circle);
        knob.raycastTarget = false;
        knob.Entity.Tag = Tags.Joystick;
        knob.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KnobSize, KnobSize));
        var knobRim = UiFactory.CreateImage(knob.Rect(), "ThumbRim", glowColor.WithAlpha(0.9f), Sprite.RingOf(0.1f));
        knobRim.raycastTarget = false;
        knobRim.Entity.Tag = Tags.Joystick;
        knobRim.Rect().Stretch();

        var joystick = root.AddComponent<Joystick>();
        joystick.thumb = knob.Rect();
        joystick.glowImage = glow;
        return joystick;
    }
}
