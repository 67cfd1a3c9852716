using Treadfire.Engine.Core;

namespace Treadfire.Game.Weapons;

/// The registry of weapon templates of a battle scene, indexed by <see cref="WeaponName"/> (the same
/// number as the weapon id in the profile). The player's tank and the enemy tanks take their weapons
/// from their scene's registry (<see cref="In"/>). The battle scene builder puts one in every battle.
public sealed class WeaponManager : Behaviour
{
    /// The weapon ids of the shop and the registry.
    public enum WeaponName
    {
        ClassicGun = 0,
        LaserGun = 1,
        RicochetGun = 2,
        SpreadGun = 3,
        SpeedGun = 4,
        RocketLauncher = 5,
        GrenadeLauncher = 6,
        MissileLauncher = 7,
        Laser = 8,
    }

    /// The registry of the scene this thread is running; null when it has none.
    public static WeaponManager? Instance => SceneServices.Active?.Get<WeaponManager>();

    /// The registry of <paramref name="scene"/>; registered when the component is created.
    public static WeaponManager? In(Scene scene) => scene.Services.Get<WeaponManager>();

    // Set by the scene builder.
    public Template[] weaponPrefabs = [];

    protected override void Awake() => Scene.Services.Register(this);

    protected override void OnDestroy() => Scene.Services.Unregister(this);

    /// Whether <paramref name="weaponID"/> names a template of this registry.
    public bool HasWeapon(int weaponID) => weaponID >= 0 && weaponID < weaponPrefabs.Length && weaponPrefabs[weaponID] is not null;

    /// A new clone of weapon <paramref name="weaponID"/>, placed where its template is. An id with no
    /// template (a hand-edited profile, or a weapon still to come) falls back to weapon 0 with a log line.
    public Entity GetWeaponByID(int weaponID)
    {
        if (!HasWeapon(weaponID))
        {
            Log.Warn($"weapon {weaponID} has no template in the registry ({weaponPrefabs.Length} entries); using weapon 0");
            weaponID = 0;
        }
        var template = weaponPrefabs[weaponID];
        var pose = template.Prototype.Transform;
        return Scene.Instantiate(template, pose.LocalPosition, pose.LocalRotation);
    }

    public Entity GetWeaponByName(WeaponName name) => GetWeaponByID((int)name);
}
