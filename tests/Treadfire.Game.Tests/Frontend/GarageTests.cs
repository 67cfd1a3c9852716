/*
 * Drives the garage screen as a player would, through button clicks and drags on a MenuFixture,
 * and checks the tank shown, the purchase, the saved profile and the rewards window. Each test
 * starts with AtGarage, which builds a fresh fixture and walks the menus to the garage. Results
 * are read both from the live garage and wallet and from the key store, so a change that shows on
 * screen but is not saved fails. Tank IDs count from 1, while the tank and price arrays and the
 * saved selection count from 0.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Game.Content;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Tests.Frontend;

public sealed class GarageTests
{
    /// <summary>
    /// The profile action fills the key store as the fixture is built, before any menu is walked.
    /// The check of the current screen makes a broken route fail here and not later in some
    /// unrelated assertion.
    /// </summary>
    private static MenuFixture AtGarage(Action<Engine.Storage.KeyStore>? profile = null, string via = "ArcadeButton,Level1Button")
    {
        var m = new MenuFixture(profile);
        m.Path("PlayButton," + via);
        Assert.Equal("garage", m.Current);
        return m;
    }

    /// <summary>
    /// Brings the angle into 0 to 360. The % operator keeps the sign, so -130 stays -130, becomes
    /// 230 after adding 360, and the last % brings values that were already positive back into
    /// range.
    /// </summary>
    private static float Yaw(Entity model) => (model.Transform.LocalEulerAngles.Y % 360f + 360f) % 360f;

    [Fact]
    public void A_fresh_profile_owns_tank_1_and_shows_tank_2_for_sale_at_its_price()
    {
        var m = AtGarage();
        var g = m.Garage;
        Assert.Equal(1, g.CurrentTankID);
        Assert.True(g.tanks[0].ActiveSelf);
        Assert.True(g.startButton!.ActiveSelf && g.changeWeaponButton!.ActiveSelf && g.upgradeTankbutton!.ActiveSelf);
        Assert.False(g.purchaseTankTab!.ActiveSelf);

        m.Click("NextTankButton");
        Assert.Equal(2, g.CurrentTankID);
        Assert.False(g.startButton.ActiveSelf || g.changeWeaponButton.ActiveSelf || g.upgradeTankbutton.ActiveSelf);
        Assert.True(g.purchaseTankTab.ActiveSelf);
        Assert.Equal("$1,500", g.priceLabel!.text);
        // The literal above pins the price and its format; this ties the label to the catalogue
        // entry for tank 2, which has index 1.
        Assert.Equal(Wallet.Price(Catalogue.TankPrices[1]), g.priceLabel.text);

        // The stat bars follow the tank shown: the heavy tank at the end has the garage's best armour.
        var scoutArmor = g.tankStats[0][0];
        // Below 1, so the first tank's armour bar is not full and the full bar checked next must
        // belong to another tank.
        Assert.InRange(scoutArmor, 0.12f, 0.99f);
        m.Click("PrevTankButton");
        // The first click goes from tank 2 to tank 1, the second wraps round to the last one.
        m.Click("PrevTankButton");
        Assert.Equal(1f, g.statBars[0].fillAmount);
        Assert.True(g.statBars[1].fillAmount < 1f, "the heavy tank is not the fastest");
    }

    /// Money above the price of tank 2, whether it is bought.
    [Theory]
    [InlineData(0, true)]
    [InlineData(250, true)]
    [InlineData(-1, false)]
    public void Buying_takes_the_price_when_the_wallet_covers_it_and_otherwise_only_shows_the_notification(int over, bool bought)
    {
        var price = Catalogue.TankPrices[1];
        // With -1 the wallet is a single dollar short, and with 0 it holds the exact price, which
        // must be enough.
        var m = AtGarage(s => s.SetInt(ProfileKeys.Money.Name, price + over));
        m.Click("NextTankButton");
        m.Click("BuyButton");
        var g = m.Garage;
        if (bought)
        {
            Assert.Equal(over, m.Wallet.money);
            // The default of -1 tells a saved zero from a key that was never written, which
            // matters when the exact price was paid.
            Assert.Equal(over, m.Store.GetInt(ProfileKeys.Money.Name, -1));
            Assert.Equal(Wallet.Format(over), m.Wallet.moneyLabel!.text);
            Assert.Equal(1, m.Store.GetInt(ProfileKeys.TankBought(2).Name, 0));
            Assert.True(g.startButton!.ActiveSelf);
            Assert.False(g.purchaseTankTab!.ActiveSelf);
            Assert.Equal((1, 0), (m.Audio.Count("purchase"), m.Audio.Count("locked")));
            Assert.Equal("garage", m.Current);
        }
        else
        {
            Assert.Equal(price - 1, m.Store.GetInt(ProfileKeys.Money.Name, -1));
            // A refused purchase must leave no key at all, not even one holding 0.
            Assert.False(m.Store.HasKey(ProfileKeys.TankBought(2).Name));
            Assert.Equal("notification", m.Current);
            Assert.Equal((0, 1), (m.Audio.Count("purchase"), m.Audio.Count("locked")));
            // The tank model is hidden while the notification is up and must return once it is
            // closed, still for sale.
            Assert.False(g.tanks[1].ActiveSelf);
            m.Click("OkButton");
            Assert.Equal("garage", m.Current);
            Assert.True(g.tanks[1].ActiveSelf);
            Assert.True(g.purchaseTankTab!.ActiveSelf);
        }
    }

    [Fact]
    public void Stepping_wraps_both_ways_and_keeps_the_angle_dragged_to_and_back_restores_230_degrees()
    {
        var m = AtGarage();
        var g = m.Garage;
        Assert.Equal(230f, Yaw(g.tanks[0]), 2);
        // 100 pixels to the right turn the tank 50 degrees to the left.
        m.Drag(new Vector2(500f, 400f), new Vector2(600f, 400f));
        // Half a degree per pixel: 230 - 100 × 0.5 = 180.
        Assert.Equal(180f, Yaw(g.tanks[0]), 2);

        // As many clicks as there are tanks lead round to the first one again.
        for (int i = 0; i < g.tanks.Length; i++) m.Click("NextTankButton");
        Assert.Equal(1, g.CurrentTankID);
        Assert.Equal(180f, Yaw(g.tanks[0]), 2);
        Assert.Single(g.tanks, t => t.ActiveSelf);

        m.Click("PrevTankButton");
        Assert.Equal(g.tanks.Length, g.CurrentTankID);
        // This tank was never dragged itself, so the angle belongs to the garage and carries over
        // to whichever tank is shown.
        Assert.Equal(180f, Yaw(g.tanks[^1]), 2);

        m.Path("BackButton,Level1Button");
        // Leaving and returning resets the angle only; the tank last shown stays chosen.
        Assert.Equal(g.tanks.Length, g.CurrentTankID);
        Assert.Equal(230f, Yaw(g.tanks[^1]), 2);
    }

    [Fact]
    public void Start_stores_the_zero_based_tank_and_fades_in_the_loading_screen()
    {
        // Tank 3 has to be owned, because the start button is hidden for a tank that is still for
        // sale.
        var m = AtGarage(s => MenuFixture.Own(s, 3));
        m.Path("NextTankButton,NextTankButton");
        Assert.Equal(3, m.Garage.CurrentTankID);
        // With no settling time the checks run right after the click, while the loading screen is
        // still coming in.
        m.Click("StartButton", settle: 0f);
        Assert.Equal(2, m.Store.GetInt(ProfileKeys.SelectedTank.Name, -1));
        Assert.False(m.Garage.tanks[2].ActiveSelf);
        Assert.Equal("loading", m.Current);
    }

    [Fact]
    public void Without_videos_the_rewards_watch_button_is_disabled_with_a_caption_and_a_video_pays_100_and_closes()
    {
        var m = AtGarage();
        m.Click("RewardsButton");
        Assert.Equal("rewards", m.Current);
        Assert.False(m.Garage.watchButton!.IsInteractable());
        Assert.Equal(TanksMenu.NoVideoCaption, m.Garage.watchCaption!.text);
        Assert.False(m.Garage.tanks[0].ActiveSelf);
        m.Click("CloseButton");
        Assert.Equal("garage", m.Current);
        Assert.True(m.Garage.tanks[0].ActiveSelf);

        var video = new FakeVideo();
        // The video source is set while the rewards window is closed; opening it again is what
        // enables the button.
        m.Garage.rewardedVideo = video;
        m.Click("RewardsButton");
        Assert.True(m.Garage.watchButton.IsInteractable());
        m.Click("WatchButton");
        video.Finish(rewarded: false);
        m.StepSeconds(0.3f);
        // An unrewarded video leaves the window open and pays nothing, so the player can try
        // again.
        Assert.Equal(("rewards", 0), (m.Current, m.Wallet.money));
        m.Click("WatchButton");
        video.Finish(rewarded: true);
        m.StepSeconds(0.3f);
        Assert.Equal(("garage", 100), (m.Current, m.Store.GetInt(ProfileKeys.Money.Name, -1)));
    }

    /// <summary>
    /// Stands in for a video player by holding the callbacks until the test calls Finish, which
    /// lets the test choose when and how a video ends.
    /// </summary>
    private sealed class FakeVideo : IRewardedVideo
    {
        private Action? reward;
        private Action? noReward;

        public bool IsAvailable => true;

        public void WatchRewardedVideo(Action onRewarded, Action? onNoReward)
        {
            reward = onRewarded;
            noReward = onNoReward;
        }

        /// <summary>
        /// Does nothing before a video was started, as both callbacks are still null. They are kept
        /// after the call, and the next WatchRewardedVideo replaces them.
        /// </summary>
        public void Finish(bool rewarded)
        {
            if (rewarded) reward?.Invoke();
            else noReward?.Invoke();
        }
    }
}
