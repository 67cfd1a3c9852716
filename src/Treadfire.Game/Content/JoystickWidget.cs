using Treadfire.Engine.Core;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Content;

/// Builds one translucent on-screen stick — a base circle and a knob — in a bottom corner of the battle
/// HUD. The HUD template calls it twice (drive stick left, aim stick right) and keeps the sticks in
/// its moveJoystick and aimJoystick.
public static class JoystickWidget
{
    public static Joystick Build(Scene scene, Transform parent, JoystickSide side)
    {
        var root = scene.CreateEntity(side == JoystickSide.Left ? "MoveJoystick" : "AimJoystick", parent);
        // Touches on the sticks must never aim the turret: the tank skips whatever carries this tag.
        root.Tag = "Joystick";
        var joystick = root.AddComponent<Joystick>();
        return joystick;
    }
}
