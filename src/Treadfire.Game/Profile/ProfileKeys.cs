using System.Globalization;
using Treadfire.Engine.Storage;

namespace Treadfire.Game.Profile;

/// Every key of the player's profile, with its default, in one place. Fixed keys are fields; the keys
/// that carry a number (a tank, a weapon, a world, a level) are built by the methods below, which write
/// the numbers in plain decimal with nothing between the parts, as stored profiles expect: world 1,
/// level 10 is "level110", tank 3's speed upgrade is "tank3speed".
///
/// Numbering: worlds and levels count from 1; tanks count from 1 in garage order (but
/// <see cref="SelectedTank"/> holds the zero-based index); weapons count from 0 in shop order. Tank 1,
/// weapon 0, world 1 and level 1 of world 1 are owned or open without any key.
public static class ProfileKeys
{
    /// The money balance in whole dollars.
    public static readonly ProfileKey Money = new("money", 0);

    /// All money ever earned in battles, life bonuses left out.
    public static readonly ProfileKey TotalEarned = new("total_earned", 0);

    /// The best Survival score.
    public static readonly ProfileKey SurvivalScore = new("survival_score", 0);

    /// The mode the next battle plays: 0 arcade, 1 survival.
    public static readonly ProfileKey Mode = new("mode", 0);

    /// The build index of the battle scene to load next.
    public static readonly ProfileKey Level = new("level", 0);

    /// The zero-based garage index of the tank to battle with (tank number - 1).
    public static readonly ProfileKey SelectedTank = new("selected_tank", 0);

    /// The weapon number to mount.
    public static readonly ProfileKey SelectedWeapon = new("selected_weapon", 0);

    /// 1 plays sound effects, 0 silences them; read at the moment a sound plays.
    public static readonly ProfileKey SoundEnabled = new("sound_enabled", 1);

    /// 1 plays music, 0 silences it.
    public static readonly ProfileKey MusicEnabled = new("music_enabled", 1);

    /// The battle's control mode: 1 two sticks, anything else one stick plus touch aiming.
    public static readonly ProfileKey Controls = new("controls", 0);

    /// The battle camera's view: 1 the wide one, 2 the close one. The camera button and the settings
    /// change it; each battle starts in it.
    public static readonly ProfileKey CameraView = new("camera_view", 1);

    /// The battle camera's wheel zoom in percent of the views' own framing (100 the closest, 260 the widest).
    public static readonly ProfileKey CameraZoom = new("camera_zoom", 180);

    /// The single-scene menu's own control choice (1 stick + touch, 2 two sticks); the battle ignores it.
    public static readonly ProfileKey ControlType = new("control_type", 1);

    /// The stage of the store review prompt: 2 not yet offered, 1 offered once, 0 offered twice.
    public static readonly ProfileKey Rate = new("rate", 2);

    /// Review offers that did not show so far; -1 once a review request has been shown.
    public static readonly ProfileKey ReviewSessions = new("review_sessions", 0);

    /// 1 once tank <paramref name="tankNumber"/> (counted from 1) has been bought.
    public static ProfileKey TankBought(int tankNumber) => new("tank" + Number(tankNumber), 0);

    /// The highest level an upgrade reaches in the shop.
    public const int MaxUpgradeLevel = 7;

    /// The level 0..7 of one upgrade of tank <paramref name="tankNumber"/> (counted from 1).
    public static ProfileKey Upgrade(int tankNumber, TankUpgrade upgrade) =>
        new("tank" + Number(tankNumber) + UpgradeName(upgrade), 0);

    /// 1 once weapon <paramref name="weaponNumber"/> (counted from 0) has been bought.
    public static ProfileKey WeaponBought(int weaponNumber) => new("weapon" + Number(weaponNumber), 0);

    /// 1 once world <paramref name="world"/> is open.
    public static ProfileKey WorldOpen(int world) => new("world" + Number(world), 0);

    /// 1 once level <paramref name="level"/> of world <paramref name="world"/> is open.
    public static ProfileKey LevelOpen(int world, int level) => new("level" + Number(world) + Number(level), 0);

    /// The best rating 0..3 of level <paramref name="level"/> of world <paramref name="world"/> (0: never won).
    public static ProfileKey LevelRating(int world, int level) => new("progress" + Number(world) + Number(level), 0);

    /// Tank 1 is owned from the start; any other once bought.
    public static bool IsTankOwned(KeyStore store, int tankNumber) => tankNumber == 1 || TankBought(tankNumber).IsOne(store);

    /// Weapon 0 is owned from the start; any other once bought.
    public static bool IsWeaponOwned(KeyStore store, int weaponNumber) => weaponNumber == 0 || WeaponBought(weaponNumber).IsOne(store);

    /// World 1 is open from the start; any other once a victory opened it.
    public static bool IsWorldOpen(KeyStore store, int world) => world == 1 || WorldOpen(world).IsOne(store);

    /// Level 1 of world 1 is open from the start; any other once a victory opened it.
    public static bool IsLevelOpen(KeyStore store, int world, int level) =>
        (world == 1 && level == 1) || LevelOpen(world, level).IsOne(store);

    /// The key text of an upgrade, as stored: "armor", "power", "speed", "firerate".
    public static string UpgradeName(TankUpgrade upgrade) => upgrade switch
    {
        TankUpgrade.Armor => "armor",
        TankUpgrade.Power => "power",
        TankUpgrade.Speed => "speed",
        TankUpgrade.Firerate => "firerate",
        _ => throw new ArgumentOutOfRangeException(nameof(upgrade), upgrade, "not an upgrade"),
    };

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
