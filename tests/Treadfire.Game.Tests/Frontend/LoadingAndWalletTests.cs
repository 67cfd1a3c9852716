/*
 * Checks the handover from the loading screen to a battle, and the wallet's arithmetic, formatting
 * and visibility. Most tests click through MenuFixture with a balance seeded before the scene
 * loads. The bar test builds its own host, because it needs a scene whose build progress stands
 * still at a known value. The pure functions BarFill, Format and Price are called directly.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Content;
using Treadfire.Game.Frontend;
using Treadfire.Game.Match;
using Treadfire.Game.Profile;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Frontend;

public sealed class LoadingAndWalletTests
{
    [Fact]
    public void The_load_starts_only_once_the_loading_screen_has_faded_in()
    {
        var m = new MenuFixture();
        m.Path("PlayButton,ArcadeButton,Level1Button");
        // A settle of 0 returns right after the press, so the fade can be watched from its start.
        m.Click("StartButton", settle: 0f);
        var loading = m.Get<LoadingMenu>();
        // Still inside the fade, so no load exists; the further 0.1 s below carries it past the
        // end.
        m.StepSeconds(0.15f);
        Assert.Null(loading.Loading);
        Assert.Equal(GameScenes.MenuIndex, m.Runtime.ActiveScene.BuildIndex);
        m.StepSeconds(0.1f);
        Assert.NotNull(loading.Loading);
        Assert.True(m.Host.StepUntil(() => m.Runtime.ActiveScene.BuildIndex == 1, 60));
    }

    [Fact]
    public void The_bar_follows_the_build_and_is_half_full_at_progress_0_45()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new RecordingLog() });
        host.Runtime.Scenes.AddToBuild("menu", MenuScene.Build);
        // Scenes are numbered in the order they are added: menu is 0 and slow is 1, which is the
        // level stored below.
        host.Runtime.Scenes.AddToBuild("slow", Slow);
        host.Runtime.Scenes.LoadImmediately(0);
        host.Runtime.Store.SetInt(ProfileKeys.Level.Name, 1);
        host.Step();
        var found = new List<LoadingMenu>();
        host.Runtime.ActiveScene.FindAllComponents(found);
        var loading = found[0];
        loading.Show();
        // Loading is null until the fade ends; the pattern treats null as not there yet.
        Assert.True(host.StepUntil(() => loading.Loading is { Progress: > 0f }, 60));
        // The scene reports 0.5 of its build, and building fills the first 0.9 of the load: 0.5 x
        // 0.9 = 0.45.
        Assert.Equal(0.45f, loading.Loading!.Progress, 4);
        // The bar is read one frame after the progress it has to show.
        host.Step();
        Assert.Equal(0.5f, loading.loadingBar!.fillAmount, 4);
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == "slow", 60));
    }

    /// <summary>
    /// Repeats one value for six steps, so the progress holds still long enough for the bar to be
    /// compared with it.
    /// </summary>
    private static IEnumerable<float> Slow(Scene scene)
    {
        for (int i = 0; i < 6; i++) yield return 0.5f;
    }

    /// <summary>
    /// The fill is progress / 0.9, held at 1: 0.45 gives 0.5 and 0.9 gives 1, while 1 would give
    /// 1.11 and is cut back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_is_full_once_building_is_done(float progress, float fill) =>
        Assert.Equal(fill, LoadingMenu.BarFill(progress), 4);

    /// A stored "level" that names no battle plays world 1 level 1 and says so.
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(34)]
    [InlineData(int.MaxValue)]
    public void A_level_that_names_no_battle_falls_back_to_world_1_level_1_with_a_log_line(int stored)
    {
        var m = new MenuFixture();
        m.Path("PlayButton,ArcadeButton,Level1Button");
        // Replaces the index that Level1Button has just stored, so the bad value is what the start
        // finds.
        m.Store.SetInt(ProfileKeys.Level.Name, stored);
        m.Click("StartButton");
        Assert.True(m.Host.StepUntil(() => m.Runtime.ActiveScene.BuildIndex == GameScenes.BuildIndexOf(1, 1), 60));
        Assert.Contains(m.Log.Lines, l => l.StartsWith("[warn]") && l.Contains($"level {stored} names no battle scene"));
        m.Host.Step();
        Assert.NotNull(Gameplay.Instance);
    }

    /// <summary>
    /// In the second row a plain int sum would pass int.MaxValue by 50 and turn negative; the
    /// balance stops at the maximum instead. Balance, stored value and label must all agree.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Receive_adds_and_stops_at_the_largest_balance_instead_of_wrapping(int start, int value, int expected)
    {
        var m = new MenuFixture(s => s.SetInt(ProfileKeys.Money.Name, start));
        m.Wallet.Receive(value);
        Assert.Equal(expected, m.Wallet.getBalance());
        Assert.Equal(expected, m.Store.GetInt(ProfileKeys.Money.Name, -1));
        Assert.Equal(Wallet.Format(expected), m.Wallet.moneyLabel!.text);
    }

    /// <summary>
    /// The rows are a cost that takes the exact balance, one that is 1 too high, and a free
    /// purchase with nothing in the wallet.
    /// </summary>
    [Theory]
    [InlineData(1500, 1500, 0)]
    [InlineData(1500, 1501, 1500)]
    [InlineData(0, 0, 0)]
    public void Pay_takes_what_the_balance_covers_and_ignores_more(int balance, int cost, int after)
    {
        var m = new MenuFixture(s => s.SetInt(ProfileKeys.Money.Name, balance));
        Assert.Equal(balance - cost >= 0, m.Wallet.HasValue(cost));
        // Called even when HasValue said no, because Pay itself has to refuse and leave the
        // balance as it was.
        m.Wallet.Pay(cost);
        Assert.Equal(after, m.Wallet.money);
        Assert.Equal(Wallet.Format(after), m.Wallet.moneyLabel!.text);
    }

    [Theory]
    [InlineData(0, "0", "$0")]
    [InlineData(1500, "1,500", "$1,500")]
    [InlineData(1234567, "1,234,567", "$1,234,567")]
    public void Amounts_are_shown_in_digit_groups(int amount, string balance, string price) =>
        Assert.Equal((balance, price), (Wallet.Format(amount), Wallet.Price(amount)));

    [Fact]
    public void The_wallet_shows_only_on_the_screens_that_spend_money()
    {
        var m = new MenuFixture(s => s.SetInt(ProfileKeys.Money.Name, 2500));
        var chip = m.Screens.walletPanel!;
        // The label is filled in while the panel is still invisible on the main menu.
        Assert.Equal("2,500", m.Wallet.moneyLabel!.text);
        Assert.Equal(0f, chip.alpha);
        m.Path("PlayButton,ArcadeButton,Level1Button");
        Assert.Equal(1f, chip.alpha);
        m.Click("WeaponsButton");
        Assert.Equal(1f, chip.alpha);
    }
}
