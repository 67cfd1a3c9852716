using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Combat;
using Treadfire.Game.Profile;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tank;

/// The durability and loadout half of the player's tank: at set-up it mounts the weapon chosen in the
/// shop on every mount point and applies the four garage upgrades; in battle it takes damage through
/// the damage contract, is repaired by pickups, explodes when its <see cref="Health"/> runs out (raising
/// the death the match listens for) and comes back at half health when the player continues.
public sealed partial class TankController
{
    private readonly HealthFigure vitals = new(100f);

    /// The tank's health: the template sets the starting figure; in battle it reads and writes the
    /// tank's <see cref="Health"/>.
    public float health
    {
        get => vitals.Value;
        set => vitals.Value = value;
    }

    /// The one owner of the tank's health figures (made when the tank wakes, if the template has none).
    public Health Health => vitals.Woken ?? WakeHealth();

    private Health WakeHealth() => vitals.Wake(Entity, Side.Player, OnDied);

    [ThreadStatic] private static List<Renderer>? s_renderers;

    /// The first steps of the tank's set-up before its first frame: weapons, then upgrades. Start goes
    /// on with the HUD's sticks, the match controller and the health bar, whose maximum is therefore
    /// the upgraded health.
    private void SetUpLoadout()
    {
        MountWeapons();
        AddUpgrades();
    }

    /// One copy of the selected weapon on every mount point; only the first one is heard.
    private void MountWeapons()
    {
        var registry = WeaponManager.In(Scene);
        if (registry is null)
        {
            // A scene without the registry (a garage turntable, a test yard) keeps what the tank carries.
            Log.Warn("no weapon registry in this scene; the tank keeps the weapons it has");
            return;
        }
        var mounted = new TankWeapon[weaponMountPoints.Length];
        weapons = mounted;
        var weaponID = ProfileKeys.SelectedWeapon.Get(Store);
        for (int i = 0; i < weaponMountPoints.Length; i++)
        {
            var weapon = registry.GetWeaponByID(weaponID);
            mounted[i] = weapon.GetComponent<TankWeapon>()!;
            weapon.Transform.SetParent(weaponMountPoints[i].Transform, keepWorld: false);
            weapon.Transform.LocalPosition = Vector3.Zero;
            weapon.Transform.LocalRotation = Quaternion.Identity;
            if (i >= 1)
            {
                var sound = weapon.GetComponent<AudioSource>();
                if (sound is not null) sound.mute = true;
            }
        }
    }

    /// The garage upgrades of the selected tank, in single-precision floats in this order.
    private void AddUpgrades()
    {
        var tank = ProfileKeys.SelectedTank.Get(Store) + 1;
        var armor = UpgradeLevel(tank, TankUpgrade.Armor);
        var power = UpgradeLevel(tank, TankUpgrade.Power);
        var speed = UpgradeLevel(tank, TankUpgrade.Speed);
        var firerate = UpgradeLevel(tank, TankUpgrade.Firerate);

        health = health + health / 100f * armor * 10f;
        tankMoveSpeed = tankMoveSpeed + tankMoveSpeed / 100f * speed * 7f;
        for (int i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] is not TankWeapon weapon) continue;
            weapon.SetPowerUpgrade(power * 10);
            weapon.reloadTime = weapon.reloadTime + weapon.reloadTime / -100f * firerate * 10f;
        }
    }

    /// A stored upgrade level, held to what the shop can sell: a hand-edited -1000 armour would start the
    /// tank with negative health, a firerate of 10 would make it reload in no time.
    private int UpgradeLevel(int tank, TankUpgrade upgrade)
    {
        var key = ProfileKeys.Upgrade(tank, upgrade);
        var level = key.Get(Store);
        if (level is >= 0 and <= ProfileKeys.MaxUpgradeLevel) return level;
        var held = Math.Clamp(level, 0, ProfileKeys.MaxUpgradeLevel);
        Log.Warn($"profile: {key.Name} = {level} is outside 0..{ProfileKeys.MaxUpgradeLevel}; the tank uses {held}");
        return held;
    }

    /// The player's tank fights for the player.
    public Side Side => Side.Player;

    /// Called through the damage contract for shells, beams and blasts; 0 health left counts as destroyed.
    /// Only the blow that destroys the tank raises its death: two shells landing in the same physics step
    /// must not start the defeat twice.
    public void AddDamage(float damage) => Health.TakeDamage(damage);

    private void OnDied(Health _)
    {
        if (!isAlive) return;
        Explode();
        BattleEvents.Of(Scene).RaiseDied(new FighterDeath(Side.Player, Entity, Transform.Position, 0));
    }

    /// A pickup repairs at least <paramref name="recover"/> and at most a full bar.
    public void RecoveryHealth(float recover)
    {
        var maxHealth = Health.Maximum;
        var repaired = Health.Current + Random.Range(recover, maxHealth);
        Health.SetCurrent(repaired > maxHealth ? maxHealth : repaired);
    }

    /// Back in the battle after a continue: half of the upgraded maximum, visible and hittable again.
    public void Restore()
    {
        Health.Revive(Health.Maximum * 0.5f);
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = true;
        SetRenderersEnabled(true);
        isAlive = true;
    }

    private void Explode()
    {
        if (!isAlive) return;
        isAlive = false;

        SoundSettings.PlayRandom(Store, GetComponent<AudioSource>(), explosionSounds, Random);

        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
        SetRenderersEnabled(false);

        for (int i = 0; i < weapons.Length; i++) weapons[i]?.StopFire();

        if (explosionPrefab is not null)
        {
            var effect = Scene.Instantiate(explosionPrefab, Transform.Position, Quaternion.Identity);
            Scene.Destroy(effect, 2f);
        }
    }

    private void SetRenderersEnabled(bool enabled)
    {
        var renderers = s_renderers ??= new List<Renderer>();
        renderers.Clear();
        Entity.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = enabled;
        renderers.Clear();
    }
}
