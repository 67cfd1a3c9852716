using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Tank;

/// The player's tank: turns the drive stick into hull motion and the aim stick or an aiming finger into
/// turret rotation and fire. The match controller creates it from the selected tank template at the
/// spawn point; enemies find it as the scene's only tank controller.
public sealed partial class TankController : Behaviour
{
    // Tuning and references, set by the tank template.
    public Entity body = null!;
    public Entity cannonRoot = null!;
    public Entity[] weaponMountPoints = Array.Empty<Entity>();
    public ITankWeapon[] weapons = Array.Empty<ITankWeapon>();
    public float health = 100f;
    public float tankMoveSpeed = 200f;
    public float bodyRotationSpeed = 10f;
    public float cannonRotationSpeed = 15f;
    public Joystick? leftJoystick;
    public Joystick? rightJoystick;
    public Vector3 bodyDirection;
    public Vector3 cannonDirection;
    public bool isAlive = true;
    public bool twoJoysticks = true;
    public int fireID = -1;
    public Template? explosionPrefab;
}
