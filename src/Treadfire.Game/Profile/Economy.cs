namespace Treadfire.Game.Profile;

/// The price list of the garage and the shop, in one table: what each tank and weapon costs and what
/// the garage's upgrades cost. Battles pay the enemies' rewards (from the level files) plus the life
/// bonus; these prices are set against that pay so that a player who wins each level of world 1 once
/// with two stars can buy the second tank or a good weapon by its end, the third tank during world 2,
/// and the heavy tank only late in world 3 or by replaying levels. README.md has the table of the
/// intended pay per level and world.
public static class Economy
{
    /// Tank prices in garage order (index = "selected_tank"); the first tank is owned from the start.
    public static readonly IReadOnlyList<int> TankPrices = [0, 1500, 3000, 6500, 12000];

    /// Weapon prices in registry order (index = "selected_weapon"); the classic gun is owned from the start.
    public static readonly IReadOnlyList<int> WeaponPrices = [0, 800, 1400, 2200, 3000, 4200, 5200, 6800, 9000];

    /// The first step of each garage upgrade, and how much dearer every further step gets.
    public const int UpgradeStartPrice = 250;
    public const int UpgradePriceIncrease = 200;

    /// The price of the next step of an upgrade that already has <paramref name="stepsBought"/> steps.
    public static int UpgradePrice(int stepsBought) => UpgradeStartPrice + Math.Max(0, stepsBought) * UpgradePriceIncrease;

    /// The weapon the pace above puts in a player's hands while they play a world of the campaign
    /// (by registry index): the classic gun in world 1, the laser gun bought at its end for world 2,
    /// the ricochet gun for world 3. The autopilot's campaign run plays with these.
    public static int CampaignWeapon(int world) => world switch
    {
        <= 1 => 0,
        2 => 1,
        _ => 2,
    };
}
