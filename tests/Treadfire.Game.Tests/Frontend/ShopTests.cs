/*
 * Checks the main menu's weapon and upgrade shops: what they show for a given profile, what a
 * purchase changes and how the weapon list scrolls. AtShop fills the profile and clicks through to
 * a shop; the tests then press buttons or call the shop's handlers and compare store, wallet,
 * labels and counted sounds. Expected prices are taken from the catalogue or the shop's own price
 * function, not written out, so the tests hold when prices are changed.
 */
using Treadfire.Engine.UI;
using Treadfire.Game.Content;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Tests.Frontend;

public sealed class ShopTests
{
    /// <summary>
    /// The button is appended to a comma-separated click path, so it may carry more clicks:
    /// "WeaponsButton,CloseButton" opens the shop and shuts it again.
    /// </summary>
    private static MenuFixture AtShop(string button, Action<Engine.Storage.KeyStore>? profile = null)
    {
        var m = new MenuFixture(profile);
        m.Path("PlayButton,ArcadeButton,Level1Button," + button);
        return m;
    }

    /// <summary>
    /// Selection shows in two places, the colour and the pressed sprite, and both must agree. The
    /// sprite has to be the very same instance.
    /// </summary>
    private static bool LooksSelected(WeaponsMenu shop, int k) =>
        ((Image)shop.weaponButtons[k].targetGraphic!).color == shop.selectedColor
        && ReferenceEquals(shop.weaponButtons[k].spriteState.pressedSprite, shop.selectedClickedSprite);

    [Fact]
    public void A_fresh_profile_owns_and_selects_weapon_0_at_the_top_and_prices_every_other()
    {
        var m = AtShop("WeaponsButton");
        var shop = m.Weapons;
        Assert.Equal(Content.Weapons.All.Length, shop.weaponButtons.Length);
        Assert.True(LooksSelected(shop, 0));
        Assert.False(shop.weaponPriceLabels[0].Entity.ActiveSelf);
        Assert.Equal(1f, shop.scrollBar!.value);
        // Starts at 1 because weapon 0 is owned from the outset and shows no price.
        for (int k = 1; k < shop.weaponButtons.Length; k++)
        {
            Assert.False(LooksSelected(shop, k));
            Assert.True(shop.weaponPriceLabels[k].Entity.ActiveSelf);
            Assert.Equal(Wallet.Price(Catalogue.WeaponPrices[k]), shop.weaponPriceLabels[k].text);
        }
    }

    [Fact]
    public void A_bought_weapon_is_selected_at_once_and_pressing_the_selected_one_is_silent()
    {
        var price = Catalogue.WeaponPrices[3];
        // The money is exactly the price, so this also shows that an equal amount is enough and
        // leaves 0.
        var m = AtShop("WeaponsButton", s => s.SetInt(ProfileKeys.Money.Name, price));
        var shop = m.Weapons;
        shop.WeaponButtonEvent(3);
        // The defaults for selection and purchase differ from the expected values, so a key that
        // was never written fails the check.
        Assert.Equal((3, 1, 0), (m.Store.GetInt(ProfileKeys.SelectedWeapon.Name, -1), m.Store.GetInt(ProfileKeys.WeaponBought(3).Name, 0), m.Wallet.money));
        Assert.True(LooksSelected(shop, 3));
        Assert.False(LooksSelected(shop, 0));
        Assert.False(shop.weaponPriceLabels[3].Entity.ActiveSelf);
        Assert.Equal(1, m.Audio.Count("purchase"));

        var clicks = m.Clicks;
        // The first press hits the weapon already selected, the second goes back to the owned
        // weapon 0. Neither may add a click or a purchase sound, so both counts are compared after
        // the pair.
        shop.WeaponButtonEvent(3);
        shop.WeaponButtonEvent(0);
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.SelectedWeapon.Name, -1));
        Assert.True(LooksSelected(shop, 0));
        Assert.Equal((clicks, 1), (m.Clicks, m.Audio.Count("purchase")));
    }

    [Fact]
    public void One_dollar_short_of_a_weapon_opens_the_notification_and_changes_nothing()
    {
        var m = AtShop("WeaponsButton", s => s.SetInt(ProfileKeys.Money.Name, Catalogue.WeaponPrices[2] - 1));
        m.Weapons.WeaponButtonEvent(2);
        // Gives the notification time to come in before the current screen is read.
        m.StepSeconds(0.3f);
        Assert.Equal("notification", m.Current);
        Assert.False(m.Weapons.GetComponent<Panel>()!.takesInput);
        // The purchase key must be absent, not merely 0: a refused purchase writes nothing. The
        // selection is read with a default of 0.
        Assert.Equal((Catalogue.WeaponPrices[2] - 1, false, 0), (m.Store.GetInt(ProfileKeys.Money.Name, -1), m.Store.HasKey(ProfileKeys.WeaponBought(2).Name), m.Store.GetInt(ProfileKeys.SelectedWeapon.Name, 0)));
        Assert.Equal(1, m.Audio.Count("locked"));
        m.Click("OkButton");
        Assert.Equal("weapons", m.Current);
        Assert.True(m.Weapons.GetComponent<Panel>()!.takesInput);
    }

    /// The selected weapon is scrolled into view; a list of one has nowhere to scroll and stays at the top.
    [Theory]
    [InlineData(0, 9, 1f)]
    [InlineData(8, 9, 0f)]
    [InlineData(4, 9, 0.5f)]
    [InlineData(0, 1, 1f)]
    public void The_selected_weapon_is_scrolled_into_view(int weapon, int count, float expected)
    {
        // The expected values follow 1 - weapon / (count - 1): weapon 4 of 9 gives 1 - 4/8 = 0.5.
        // For a list of one that would be 0/0, which is NaN in floats, hence the separate check.
        var value = WeaponsMenu.ScrollValueFor(weapon, count);
        Assert.False(float.IsNaN(value));
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void A_shop_of_one_weapon_shows_without_breaking_its_scroll_bar()
    {
        var m = AtShop("WeaponsButton,CloseButton");
        var shop = m.Weapons;
        // Cut down while the shop is closed, so that opening it again has to work with one row.
        // Both arrays shrink together because they share their index.
        shop.weaponButtons = [shop.weaponButtons[0]];
        shop.weaponPriceLabels = [shop.weaponPriceLabels[0]];
        m.Click("WeaponsButton");
        Assert.Equal(1f, shop.scrollBar!.value);
    }

    [Fact]
    public void The_wheel_scrolls_the_weapon_list()
    {
        var m = AtShop("WeaponsButton");
        var list = m.Weapons.scrollRect!;
        var at = list.Entity.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);
        // A negative turn of the wheel scrolls down, and the position falls from 1 at the top
        // towards 0 at the bottom.
        m.Scroll(at, -2f);
        Assert.True(list.verticalNormalizedPosition < 0.9f, $"at {list.verticalNormalizedPosition}");
    }

    [Fact]
    public void The_keyboard_focus_walks_down_the_weapon_list_and_keeps_the_focused_row_in_sight()
    {
        var m = AtShop("WeaponsButton");
        var list = m.Weapons.scrollRect!;
        var view = list.viewport!.GetScreenRect();
        // The rows come in list order, then DONE.
        for (int k = 0; k < m.Weapons.weaponButtons.Length; k++)
        {
            // The press comes before the check, since the first Down is what brings the focus to
            // weapon 0.
            m.Press(Engine.Input.Key.Down);
            Assert.Equal("Weapon" + k + "Button", m.Screens.Focused!.Entity.Name);
        }
        var focused = m.Screens.Focused!;
        var row = focused.Entity.GetComponent<RectTransform>()!.GetScreenRect();
        // The focus is now on the last weapon: its row's centre must lie within the viewport and
        // the list must be almost at its bottom.
        Assert.InRange(row.Center.Y, view.Y, view.YMax);
        Assert.True(list.verticalNormalizedPosition < 0.05f, $"at {list.verticalNormalizedPosition}");
        m.Press(Engine.Input.Key.Down);
        Assert.Equal("CloseButton", m.Screens.Focused!.Entity.Name);
    }

    /// A stored weapon choice the shop cannot show (out of range, or never bought) becomes weapon 0.
    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_stored_weapon_choice_that_is_no_owned_weapon_falls_back_to_weapon_0_with_a_log_line(int stored)
    {
        var m = AtShop("WeaponsButton", s => s.SetInt(ProfileKeys.SelectedWeapon.Name, stored));
        Assert.Equal(0, ProfileKeys.SelectedWeapon.Get(m.Store));
        Assert.True(LooksSelected(m.Weapons, 0));
        // The warning has to name the stored number, as the fallback itself no longer shows it.
        Assert.Contains(m.Log.Lines, l => l.StartsWith("[warn]") && l.Contains($"selected_weapon {stored}"));
    }

    [Theory]
    [InlineData(-3, 0, true)]
    [InlineData(12, 6, false)]
    public void A_stored_upgrade_level_out_of_range_is_priced_and_capped_as_the_nearest_level(int stored, int pricedAs, bool buyable)
    {
        // Speed is upgrade 2. A stored -3 is priced as level 0 and can be bought; a stored 12
        // shows the full indicator and a disabled button.
        var m = AtShop("UpgradesButton", s => s.SetInt("tank1speed", stored));
        var shop = m.Upgrades;
        Assert.Equal(buyable, shop.upgradeButtons[2].IsInteractable());
        if (buyable) Assert.Equal(Wallet.Price(shop.getUpgradePrice(2, pricedAs)), shop.upgradePriceLabels[2].text);
        else Assert.Equal(UpgradeMenu.maxUpgradeValue, shop.upgradeIndicators[2].Level);
    }

    [Fact]
    public void Upgrade_prices_follow_start_plus_level_times_increase_and_level_7_disables_the_button()
    {
        // Enough money for the whole climb, so that only the level can stop a purchase.
        var m = AtShop("UpgradesButton", s => s.SetInt(ProfileKeys.Money.Name, 1_000_000));
        var shop = m.Upgrades;
        var s0 = Catalogue.UpgradeStartPrices[1];
        var inc = Catalogue.UpgradePriceIncreases[1];
        var money = 1_000_000;
        for (int level = 0; level < UpgradeMenu.maxUpgradeValue; level++)
        {
            // Level 0 costs the start price and level 2 the start price plus two increases. The
            // label is read before buying, so it must show the price of the next step.
            var price = s0 + level * inc;
            Assert.Equal(price, shop.getUpgradePrice(1, level));
            Assert.Equal(Wallet.Price(price), shop.upgradePriceLabels[1].text);
            Assert.True(shop.upgradeButtons[1].IsInteractable());
            shop.PurchaseUpgrade(1);
            money -= price;
            Assert.Equal(level + 1, m.Store.GetInt("tank1power", 0));
            Assert.Equal(level + 1, shop.upgradeIndicators[1].Level);
        }
        Assert.Equal(money, m.Wallet.money);
        Assert.False(shop.upgradeButtons[1].IsInteractable());
        // At the top level there is no further price; the label stays at the last one paid, the
        // start price plus six increases.
        Assert.Equal(Wallet.Price(s0 + 6 * inc), shop.upgradePriceLabels[1].text);
        Assert.Equal(UpgradeMenu.maxUpgradeValue, m.Audio.Count("upgrade"));
    }

    [Fact]
    public void Upgrades_belong_to_their_tank_and_one_dollar_short_changes_nothing()
    {
        var m = AtShop("UpgradesButton", s =>
        {
            // Tank 2 is owned and has armor 4, while tank 1 has no armor stored. A shop that mixed
            // up the tanks would show 4 in the first check.
            MenuFixture.Own(s, 2);
            s.SetInt("tank2armor", 4);
            s.SetInt(ProfileKeys.Money.Name, Catalogue.UpgradeStartPrices[0] - 1);
        });
        var shop = m.Upgrades;
        Assert.Equal(0, shop.upgradeIndicators[0].Level);
        shop.PurchaseUpgrade(0);
        m.StepSeconds(0.3f);
        Assert.Equal("notification", m.Current);
        Assert.False(m.Store.HasKey("tank1armor"));
        Assert.Equal(Catalogue.UpgradeStartPrices[0] - 1, m.Wallet.money);
        // Dismisses the notification, leaves the shop, moves on to tank 2 and opens the shop
        // again; the same shop object must now show that tank's level.
        m.Path("OkButton,CloseButton,NextTankButton,UpgradesButton");
        Assert.Equal(2, shop.tankID);
        Assert.Equal(4, shop.upgradeIndicators[0].Level);
    }
}
