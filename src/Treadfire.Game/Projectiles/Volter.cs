using Treadfire.Engine.Core;

namespace Treadfire.Game.Projectiles;

/// The lightning gun inside a weapon of kind Laser. Its weapon (<see cref="Tank.TankWeapon"/>) switches it
/// on and off through <see cref="fireEnabled"/>, hands it the side to hurt and raises its power once for
/// the power upgrade. Only that switchboard lives here for now: the beam itself (ray, line, hit effect,
/// push and per-frame damage) comes with the special weapons.
public sealed class Volter : Behaviour
{
    // Tuning, set by the weapon template.
    public float power = 1f;
    public BaseBullet.Target target = BaseBullet.Target.Enemy;

    // Written by the weapon's StartFire / StopFire.
    public bool fireEnabled;
}
