using System.Collections;
using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.Sequences;
using Treadfire.Game.Combat;
using Treadfire.Game.Profile;
using Treadfire.Game.Projectiles;

namespace Treadfire.Game.Weapons;

/// A weapon mounted on a tank, the player's (<see cref="TankController"/>) or an enemy's. Its owner calls
/// <see cref="StartFire()"/> whenever it wants to shoot; one call fires one volley (a flash at every
/// flash point, a shell at every start point, one sound), and after <see cref="maxShootsInRow"/> volleys
/// the weapon reloads for <see cref="reloadTime"/> seconds of game time. A lightning weapon has no
/// shells: it only switches its <see cref="Volter"/> on and off.
public sealed class TankWeapon : Behaviour, ITankWeapon
{
    /// How the shells are launched; must match the shell template's component.
    public enum BulletType
    {
        BounceBullet = 0,
        MortarBomb = 1,
        HomingMissile = 2,
        Mine = 3,
        Laser = 4,
    }

    // Tuning and parts, set by the weapon template.
    public BaseBullet.Target target = BaseBullet.Target.Enemy;
    public BulletType bulletType = BulletType.BounceBullet;
    public Template? bulletPrefab;
    public Entity[] bulletStartPoints = [];
    public Material? bulletTrailMaterial;
    public Template? flashPrefab;
    public Entity[] flashPoints = [];
    public int maxShootsInRow = 3;
    public int shootsToReload;
    public bool isReloading;
    public float reloadTime = 0.7f;
    public IBattleState? gameplay;
    public float powerUpgrade;

    private AudioSource? shotSound;
    private Volter? volter;

    /// Volleys fired since the battle began (for tests and the dump).
    public int VolleysFired { get; private set; }

    protected override void Awake()
    {
        shotSound = GetComponent<AudioSource>();
        volter = GetComponentInChildren<Volter>(includeInactive: true);
    }

    protected override void Start()
    {
        gameplay ??= Scene.Services.Get<IBattleState>();
        shootsToReload = maxShootsInRow;
        if (bulletType == BulletType.Laser && volter is not null) volter.target = target;
    }

    /// Mortar weapons are aimed at the ground point under the pointer by their tank.
    public bool firesAtGroundPoint => bulletType == BulletType.MortarBomb;

    /// Fires one volley along the weapon's own muzzles, or switches the lightning gun on.
    public void StartFire()
    {
        if (isReloading || gameplay is null || !gameplay.isPlaying()) return;
        if (bulletType == BulletType.Laser)
        {
            if (volter is not null) volter.fireEnabled = true;
            return;
        }
        Flash();
        for (int i = 0; i < bulletStartPoints.Length; i++)
        {
            // Flat shots leave at the one shot height every hull covers; a mine drops from the muzzle.
            var shell = Launch(bulletStartPoints[i], setTrail: bulletType != BulletType.Mine, flat: bulletType != BulletType.Mine);
            if (shell is null) continue;
            shell.power += powerUpgrade;
            shell.StartMove(target);
        }
        FinishVolley();
    }

    /// Fires one volley of shells aimed at a ground point (mortar weapons); they get no power upgrade.
    public void StartFire(Vector3 targetPoint)
    {
        if (isReloading || gameplay is null || !gameplay.isPlaying()) return;
        Flash();
        for (int i = 0; i < bulletStartPoints.Length; i++)
        {
            var shell = Launch(bulletStartPoints[i], setTrail: true, flat: false);
            shell?.StartMove(target, targetPoint);
        }
        FinishVolley();
    }

    /// Switches a lightning gun off; shell weapons keep their count and any running reload.
    public void StopFire()
    {
        if (bulletType == BulletType.Laser && volter is not null) volter.fireEnabled = false;
    }

    /// Sets the extra power of every shell (or raises the lightning gun's power once) by a percentage.
    public void SetPowerUpgrade(float upgradeValue)
    {
        if (bulletType == BulletType.Laser)
        {
            if (volter is null) return;
            powerUpgrade = volter.power / 100f * upgradeValue;
            volter.power += powerUpgrade;
            return;
        }
        var shell = bulletPrefab?.PrototypeComponent<BaseBullet>();
        if (shell is not null) powerUpgrade = shell.power / 100f * upgradeValue;
    }

    private void Flash()
    {
        if (flashPrefab is null) return;
        for (int i = 0; i < flashPoints.Length; i++)
        {
            var point = flashPoints[i].Transform;
            // Not parented: the flash stays where the muzzle was when it fired.
            var flash = Scene.Instantiate(flashPrefab, point.Position, point.Rotation);
            Scene.Destroy(flash, 0.1f);
        }
    }

    private BaseBullet? Launch(Entity startPoint, bool setTrail, bool flat)
    {
        if (bulletPrefab is null) return null;
        var point = startPoint.Transform;
        var at = flat ? ShotLine.From(point) : point.Position;
        var clone = Scene.Instantiate(bulletPrefab, at, point.Rotation);
        if (setTrail && bulletTrailMaterial is not null)
        {
            var trail = clone.GetComponentInChildren<TrailRenderer>();
            if (trail is not null) ApplyTrailMaterial(trail, bulletTrailMaterial);
        }
        return clone.GetComponent<BaseBullet>();
    }

    /// A trail is a ribbon of colour rather than a lit surface: it takes the material's colour at its
    /// young end (brightened by the glow) and fades to nothing at its old end.
    private static void ApplyTrailMaterial(TrailRenderer trail, Material material)
    {
        var c = material.Color;
        var e = material.Emission;
        var head = new Color(MathF.Min(1f, c.R + e.R), MathF.Min(1f, c.G + e.G), MathF.Min(1f, c.B + e.B), c.A);
        trail.StartColor = head;
        trail.EndColor = c.WithAlpha(0f);
    }

    private void FinishVolley()
    {
        VolleysFired++;
        SoundSettings.PlayEffect(Store, shotSound);
        Reload();
    }

    private void Reload()
    {
        shootsToReload -= 1;
        if (shootsToReload == 0)
        {
            shootsToReload = maxShootsInRow;
            StartCoroutine(nameof(Reloading), reloading ??= new Reloading(this));
        }
    }

    // One per weapon, started at every reload: a reload leaves no garbage.
    private Reloading? reloading;

    private sealed class Reloading(TankWeapon weapon) : ReusableSequence
    {
        protected override bool Step(int step)
        {
            if (step == 0)
            {
                weapon.isReloading = true;
                return WaitSeconds(weapon.reloadTime); // game time: a paused battle does not reload
            }
            weapon.isReloading = false;
            return false;
        }
    }
}
