using System.Globalization;

namespace Treadfire.Game.Profile;

/// The names of the profile's keys and the value each reader assumes when a key was never written,
/// in one place. Composed keys are plain concatenations of a prefix and decimal numbers with no
/// separator ("level" + 1 + 10 is "level110"); stored profiles depend on these exact texts.
public static class ProfileKeys
{
    public const string Money = "money";
    public const string TotalEarned = "total_earned";
    public const string SurvivalScore = "survival_score";

    /// 0 Arcade, 1 Survival.
    public const string Mode = "mode";

    /// Build index of the battle scene the loading screen loads next.
    public const string Level = "level";

    /// Zero-based garage index of the tank to play with (tank number - 1).
    public const string SelectedTank = "selected_tank";
    public const string SelectedWeapon = "selected_weapon";

    public const string SoundEnabled = "sound_enabled";
    public const string MusicEnabled = "music_enabled";

    /// 0 one stick and touch aiming, 1 two sticks.
    public const string Controls = "controls";

    public const int SoundEnabledDefault = 1;
    public const int MusicEnabledDefault = 1;

    /// Upgrade names in shop order, as they appear in the per-tank upgrade keys.
    public static readonly string[] UpgradeNames = ["armor", "power", "speed", "firerate"];

    /// 1 once garage tank <paramref name="tank"/> (numbered from 1) has been bought.
    public static string Tank(int tank) => "tank" + Number(tank);

    /// Upgrade level 0..7 of one upgrade of garage tank <paramref name="tank"/> ("tank2armor").
    public static string TankUpgrade(int tank, string upgrade) => "tank" + Number(tank) + upgrade;

    /// 1 once weapon <paramref name="weapon"/> (numbered from 0) has been bought.
    public static string Weapon(int weapon) => "weapon" + Number(weapon);

    /// 1 once world <paramref name="world"/> is open.
    public static string World(int world) => "world" + Number(world);

    /// 1 once level <paramref name="level"/> of <paramref name="world"/> is open ("level110").
    public static string LevelOpen(int world, int level) => "level" + Number(world) + Number(level);

    /// Best rating 0..3 of a level ("progress21").
    public static string Progress(int world, int level) => "progress" + Number(world) + Number(level);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
