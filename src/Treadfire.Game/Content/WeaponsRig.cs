using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Sounds;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Content;

/// What every weapon that fires shells carries once its barrel is modelled: the firing component aimed
/// at enemies, firing from and flashing at the muzzle points, and the shot sound. <see cref="Weapons"/>
/// and <see cref="LauncherWeapons"/> fit their templates with it, so the two families cannot drift apart.
internal static class WeaponsRig
{
    /// The trail left by a weapon's shells: the shell colour, glowing a little towards white.
    public static Material Trail(Color color) => new(color) { Emission = Color.Lerp(color, Color.White, 0.3f) };

    /// Adds the <see cref="TankWeapon"/> and its shot sound to a weapon root whose muzzles are built.
    public static void Fit(Entity root, TankWeapon.BulletType kind, Template shell, List<Entity> muzzles, Template flash,
        Material trail, int maxShootsInRow, float reloadTime, string sound, float volume)
    {
        var weapon = root.AddComponent<TankWeapon>();
        weapon.target = BaseBullet.Target.Enemy;
        weapon.bulletType = kind;
        weapon.bulletPrefab = shell;
        weapon.bulletStartPoints = muzzles.ToArray();
        weapon.flashPoints = muzzles.ToArray();
        weapon.flashPrefab = flash;
        weapon.bulletTrailMaterial = trail;
        weapon.maxShootsInRow = maxShootsInRow;
        weapon.reloadTime = reloadTime;

        var source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = SoundBank.Get(sound);
        source.volume = volume;
    }
}
