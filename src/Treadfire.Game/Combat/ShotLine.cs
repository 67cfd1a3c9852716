using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Combat;

/// Where flat shots fly. Hulls differ in height from the scout to the heavy tanks, and shells and beams
/// fly level, so a shot from a tall hull's barrel would pass clean over a small one. Every flat shot of
/// a fighter therefore leaves at one height above the ground its fighter stands on, a height that every
/// hull of both sides covers; it leaves from where the muzzle is, seen from above.
public static class ShotLine
{
    /// Height above the shooter's ground of every shell and beam: inside the lowest hull (the scout and
    /// the light tank reach 0.54) with room for the largest shell's radius above the ground.
    public const float Height = 0.45f;

    /// The start of a flat shot from <paramref name="muzzle"/>: at <see cref="Height"/> over the
    /// fighter the muzzle belongs to, or the muzzle itself when it belongs to no fighter (a weapon on a
    /// stand, say).
    public static Vector3 From(Transform muzzle)
    {
        var p = muzzle.Position;
        var fighter = muzzle.Entity.GetComponentInParent<Health>();
        return fighter is null ? p : new Vector3(p.X, fighter.Transform.Position.Y + Height, p.Z);
    }

    /// <paramref name="direction"/> laid level when the muzzle belongs to a fighter (turrets only turn
    /// about the vertical, so this only removes rounding); unchanged otherwise.
    public static Vector3 Level(Transform muzzle, Vector3 direction)
    {
        if (muzzle.Entity.GetComponentInParent<Health>() is null) return direction;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : direction;
    }
}
