using System.Globalization;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Profile;

/// The player's money while the menu scene is open. It reads "money" once before its first frame,
/// shows the balance in its label and writes the balance back after every change, so a battle always
/// starts from the current amount. The garage and the shops test <see cref="HasValue"/>, then
/// <see cref="Pay"/>; the rewarded video pays in through <see cref="Receive"/>. They reach it through
/// <see cref="Instance"/>.
public sealed class Wallet : Behaviour
{
    // Set by the menu scene.
    public Text? moneyLabel;

    /// Current balance in whole dollars.
    public int money;

    /// The wallet of the open menu scene.
    public static Wallet? Instance => SceneServices.Active?.Get<Wallet>();

    /// Balance text: digit groups, no fraction, no currency sign ("12,500").
    public static string Format(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);

    /// A price: "$" and the amount in the balance's format ("$1,500").
    public static string Price(int amount) => "$" + Format(amount);

    // Awake rather than Start: the garage and shops may be asked before the wallet's first frame.
    protected override void Awake()
    {
        Scene.Services.Register(this);
        money = ProfileKeys.Money.Get(Store);
        if (money < 0)
        {
            // The game never stores a debt; an edited profile might.
            Log.Warn($"money {money} is negative; the wallet starts at 0");
            money = 0;
            ProfileKeys.Money.Set(Store, 0);
        }
        ShowBalance();
    }

    protected override void OnDestroy() => Scene.Services.Unregister(this);

    public bool HasValue(int amount) => (long)money - amount >= 0;

    /// Takes <paramref name="cost"/> when the balance covers it; otherwise nothing happens.
    public void Pay(int cost)
    {
        if (!HasValue(cost)) return;
        money -= cost;
        Save();
    }

    /// Adds <paramref name="value"/>. A balance that would pass the largest storable amount stays at
    /// it instead of wrapping round to a debt.
    public void Receive(int value)
    {
        money = (int)Math.Clamp((long)money + value, 0L, int.MaxValue);
        Save();
    }

    public int getBalance() => money;

    private void Save()
    {
        ShowBalance();
        ProfileKeys.Money.Set(Store, money);
    }

    private void ShowBalance()
    {
        if (moneyLabel is not null) moneyLabel.text = Format(money);
    }
}
