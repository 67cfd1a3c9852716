namespace Treadfire.Game.Content;

/// The game's price list in one table: what the garage charges for each tank, the weapons shop for
/// each weapon and the upgrade shop for each upgrade level. The menu scene hands these to its screens;
/// nothing else holds a price. Tanks are in garage order (<see cref="PlayerTanks"/>), weapons in
/// registry order (<see cref="Weapons.All"/>), upgrades in shop order ("armor", "power", "speed",
/// "firerate"). Tank 1 and weapon 0 are owned from the start, so their entries are never charged.
///
/// The prices are set against what battles pay (the enemies' rewards in the level files plus the life
/// bonus): a player who wins each level of world 1 once with two stars can buy the second tank or a
/// good weapon by its end, the third tank during world 2, and the heavy tank only late in world 3 or by
/// replaying levels. README.md has the table of the intended pay per level and world.
public static class Catalogue
{
    public static readonly int[] TankPrices = [0, 1_500, 3_000, 6_500, 12_000];

    public static readonly int[] WeaponPrices = [0, 800, 1_400, 2_200, 3_000, 4_200, 5_200, 6_800, 9_000];

    /// The weapon (by registry index) that pace puts in a player's hands while they play a world of
    /// the campaign with the first tank: the classic gun through worlds 1 and 2 (the money of world 1
    /// goes to the second tank), the laser gun in world 3. The autopilot's campaign run plays with these.
    public static int CampaignWeapon(int world) => world <= 2 ? 0 : 1;

    /// What the shop calls each weapon, in registry order.
    public static readonly string[] WeaponNames =
    [
        "Classic Gun", "Laser Gun", "Ricochet Gun", "Spread Gun", "Speed Gun",
        "Rocket Launcher", "Grenade Launcher", "Missile Launcher", "Lightning Gun",
    ];

    /// One line on what each weapon does, in registry order.
    public static readonly string[] WeaponBlurbs =
    [
        "Bouncing shells, a steady all-rounder",
        "Fast bolts that fly straight and far",
        "Shells that bounce five times",
        "Three shells fanned out at once",
        "Long bursts of small shells",
        "Rockets lobbed over walls",
        "Grenades that lie in wait as mines",
        "Missiles that home in on their target",
        "A beam of lightning that never misses",
    ];

    /// Price of the first level of each upgrade, and what each level already bought adds to it.
    public static readonly int[] UpgradeStartPrices = [250, 300, 200, 250];
    public static readonly int[] UpgradePriceIncreases = [150, 175, 125, 150];

    /// What the upgrade shop calls each upgrade, in shop order.
    public static readonly string[] UpgradeCaptions = ["ARMOR", "POWER", "SPEED", "FIRE RATE"];
}
