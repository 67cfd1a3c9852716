using System.Numerics;

namespace Treadfire.Game.Weapons;

/// What the player's tank needs of a mounted weapon: fire one volley now, fire at a ground point, and
/// stop. The weapon component itself (reload, shells, muzzle flash) implements it; the tank only
/// forwards the player's aim to whatever sits on its mount points.
public interface ITankWeapon
{
    /// True for a weapon that lobs its shells at a ground point (the mortar): the tank then passes the
    /// point under the pointer instead of firing along the turret, and never tells it to stop.
    bool firesAtGroundPoint { get; }

    void StartFire();

    void StartFire(Vector3 targetPoint);

    void StopFire();
}
