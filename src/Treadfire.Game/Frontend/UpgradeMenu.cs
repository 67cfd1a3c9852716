using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Frontend;

/// The upgrade shop over the garage: armour, power, speed and fire rate of the tank shown, each from
/// level 0 to <see cref="maxUpgradeValue"/>. The next level costs its start price plus the level
/// already bought times its increase; at the top level the buy button is switched off.
public sealed class UpgradeMenu : BaseMenu, INotificationOwner
{
    public const int maxUpgradeValue = 7;

    // Set by the menu scene. Upgrade u (0 to 3) is at index u of each array.
    public BaseMenu? notificationMenu;
    public UpgradeTab[] upgradeIndicators = [];
    public Text[] upgradePriceLabels = [];
    public int[] upgradeStartPrices = [];
    public int[] priceIncreaseValues = [];
    public Button[] upgradeButtons = [];
    public string[] upgradeNames = Array.ConvertAll(Enum.GetValues<TankUpgrade>(), ProfileKeys.UpgradeName);

    /// The header naming the tank being upgraded, and the garage's names for it.
    public Text? tankNameLabel;
    public string[] tankNames = [];

    public const string MaxedCaption = "MAX";

    /// Number of the tank being upgraded.
    public int tankID = 1;

    /// Shows the shop for tank <paramref name="tankNumber"/> (numbered from 1).
    public void Show(int tankNumber)
    {
        tankID = tankNumber;
        base.Show();
        if (tankNameLabel is not null && tankID - 1 < tankNames.Length && tankID >= 1) tankNameLabel.text = tankNames[tankID - 1];
        // A level already at the top has no next price; it says so instead of showing an old one.
        foreach (var label in upgradePriceLabels) if (label is not null) label.text = MaxedCaption;
        for (int u = 0; u < upgradeNames.Length; u++) InitUpgrade(tankID, u, upgradeNames[u]);
    }

    public void InitUpgrade(int tank, int upgrade, string name)
    {
        var level = LevelOf(tank, upgrade);
        if (upgrade < upgradeIndicators.Length) upgradeIndicators[upgrade]?.SetUpgradeIndicator(level);
        Log.Info(tank + " " + name + ": " + level);
        var button = upgrade < upgradeButtons.Length ? upgradeButtons[upgrade] : null;
        if (level < maxUpgradeValue)
        {
            if (upgrade < upgradePriceLabels.Length && upgradePriceLabels[upgrade] is { } label)
                label.text = Wallet.Price(getUpgradePrice(upgrade, level));
            if (button is not null) button.interactable = true;
        }
        else if (button is not null)
        {
            button.interactable = false;
        }
    }

    public int getUpgradePrice(int upgrade, int level) =>
        (int)Math.Min(int.MaxValue, At(upgradeStartPrices, upgrade) + (long)level * At(priceIncreaseValues, upgrade));

    public void PurchaseUpgrade(int upgrade)
    {
        var name = upgradeNames[upgrade];
        var price = getUpgradePrice(upgrade, LevelOf(tankID, upgrade));
        var wallet = Wallet.Instance;
        if (wallet is null || !wallet.HasValue(price))
        {
            SetNotificationVisible(true);
            return;
        }
        wallet.Pay(price);
        SavePurchase(upgrade);
        InitUpgrade(tankID, upgrade, name);
        var sounds = MenuSoundManager.Instance;
        sounds?.PlaySound(sounds.upgradeSound);
    }

    public void SavePurchase(int upgrade)
    {
        ProfileKeys.Upgrade(tankID, (TankUpgrade)upgrade).Add(Store, 1);
    }

    public void SetNotificationVisible(bool visible) => ToggleNotification(notificationMenu, this, visible);

    /// The stored level, kept to 0..7: an edited profile neither sells below the first price nor
    /// past the top level.
    private int LevelOf(int tank, int upgrade) =>
        Math.Clamp(ProfileKeys.Upgrade(tank, (TankUpgrade)upgrade).Get(Store), 0, maxUpgradeValue);

    private static int At(int[] values, int index) => index >= 0 && index < values.Length ? values[index] : 0;
}
