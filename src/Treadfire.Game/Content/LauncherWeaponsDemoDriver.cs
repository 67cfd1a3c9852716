using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Content;

/// Works the weapon of a demonstration tank in the special-weapon demo scenes
/// (<see cref="LauncherWeaponsDemo"/>): it mounts the weapon from the registry on the tank's first mount
/// point, starts the match, then turns the turret and pulls the trigger every frame the way a player
/// holding the aim stick would, lobbing mortar rockets at the targets in turn, and, if asked, drives
/// the tank slowly along +X.
public sealed class LauncherWeaponsDemoDriver : Behaviour
{
    // Set by the demo scene.
    public WeaponManager.WeaponName weaponName = WeaponManager.WeaponName.RocketLauncher;
    public Entity? turret;
    public Entity? mount;
    public Vector3[] targets = [];
    public float sweepDegrees;
    public float sweepPeriod = 4f;
    public float baseYaw;
    public float driveSpeed;

    private TankWeapon? weapon;
    private int nextTarget;
    private float age;

    protected override void Start()
    {
        var registry = Scene.FindObjectOfType<WeaponManager>();
        if (registry is not null && mount is not null)
        {
            var e = registry.GetWeaponByName(weaponName);
            e.Transform.SetParent(mount.Transform, keepWorld: false);
            e.Transform.LocalPosition = Vector3.Zero;
            e.Transform.LocalRotation = Quaternion.Identity;
            weapon = e.GetComponent<TankWeapon>();
        }
        var gameplay = Scene.FindObjectOfType<Gameplay>();
        gameplay?.SetGameState(Gameplay.GameState.Playing);
        Time.TimeScale = 1f;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (driveSpeed != 0f) Transform.Position += new Vector3(driveSpeed * Time.DeltaTime, 0f, 0f);
        if (weapon is null || turret is null) return;

        if (weapon.firesAtGroundPoint)
        {
            if (targets.Length == 0) return;
            var point = targets[nextTarget % targets.Length];
            var to = point - turret.Transform.Position;
            turret.Transform.Rotation = MathUtil.Yaw(MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg);
            if (weapon.isReloading) return;
            weapon.StartFire(point);
            if (weapon.isReloading) nextTarget++;
            return;
        }

        var yaw = baseYaw + sweepDegrees * MathF.Sin(age * MathF.Tau / MathF.Max(0.1f, sweepPeriod));
        turret.Transform.Rotation = MathUtil.Yaw(yaw);
        weapon.StartFire();
    }
}
