namespace Treadfire.Game.Content;

/// The game's price list in one table: what the garage charges for each tank, the weapons shop for
/// each weapon and the upgrade shop for each upgrade level. The menu scene hands these to its screens;
/// nothing else holds a price. Tanks are in garage order (<see cref="PlayerTanks"/>), weapons in
/// registry order (<see cref="Weapons.All"/>), upgrades in shop order ("armor", "power", "speed",
/// "firerate"). Tank 1 and weapon 0 are owned from the start, so their entries are never charged.
public static class Catalogue
{
    public static readonly int[] TankPrices = [0, 1_500, 3_500, 7_000, 12_000];

    public static readonly int[] WeaponPrices = [0, 600, 1_000, 1_500, 2_200, 3_000, 4_000, 5_200, 6_500];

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
