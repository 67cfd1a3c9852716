/*
 * Exercises the garage video and the records button in the real menu scene, with input sent
 * through the menu fixture. The fixture is made online or offline, and the online tests step
 * frames until the reel or the leaderboard view appears. They then check who owns the screen and
 * the keys, and what the profile or the boards received.
 */
using Treadfire.Game.Content;
using Treadfire.Game.Profile;
using Treadfire.Game.Services;
using Treadfire.Game.Tests.Frontend;

namespace Treadfire.Game.Tests.Services;

/// The platform services of the real menu scene: the garage's rewarded video through the sponsor
/// reel, and the records button's leaderboards.
public sealed class MenuServicesTests
{
    [Fact]
    public void The_garage_video_plays_the_sponsor_reel_over_the_menu_and_a_reel_watched_to_the_end_pays_100_once()
    {
        var m = new MenuFixture(online: true);
        m.Path("PlayButton,ArcadeButton,Level1Button,RewardsButton");
        Assert.True(m.Garage.watchButton!.IsInteractable());
        m.Click("WatchButton");
        var reel = m.Get<SponsorBreak>();
        Assert.True(m.Host.StepUntil(() => reel.IsPlaying, 120));
        // Nothing of the menu is drawn or clickable while the reel plays; its own camera films it.
        Assert.All(m.Runtime.UI.Canvases, c => Assert.True(c.Entity.Transform.Root == reel.Reel!.Transform));
        // The main camera has to be the reel's while it plays and must be given back afterwards,
        // which the NotSame check below confirms.
        Assert.Same(reel.Reel!.reelCamera, m.Runtime.Rendering.MainCamera);

        m.Host.StepSeconds(5.2f);
        Assert.False(reel.IsPlaying);
        Assert.Equal(100, ProfileKeys.Money.Get(m.Store));
        Assert.Equal("garage", m.Current);
        Assert.Contains(m.Runtime.UI.Canvases, c => c.Entity.Name == "MenuCanvas");
        Assert.NotSame(reel.Reel?.reelCamera, m.Runtime.Rendering.MainCamera);
        // Longer than a whole reel, so a second payment arriving late would lift the balance to
        // 200 and fail the test.
        m.Host.StepSeconds(6f);
        Assert.Equal(100, ProfileKeys.Money.Get(m.Store));
    }

    [Fact]
    public void Offline_the_garage_offers_no_video()
    {
        var m = new MenuFixture(online: false);
        m.Path("PlayButton,ArcadeButton,Level1Button,RewardsButton");
        Assert.False(m.Garage.watchButton!.IsInteractable());
    }

    [Fact]
    public void Records_on_a_fresh_profile_report_0_to_both_boards_and_open_the_view_with_the_players_entries_highlighted()
    {
        var m = new MenuFixture(online: true);
        m.Click("RecordsButton");
        var games = m.Get<LocalGamesService>();
        // The view need not open in the click's own frame, so up to 30 steps are allowed.
        Assert.True(m.Host.StepUntil(() => games.OpenView is not null, 30));
        var view = games.OpenView!;
        Assert.Equal([ServicesTemplate.HighScoreTitle, ServicesTemplate.EarningsTitle], view.titles.Select(t => t.text));
        // Assert.Single also proves that the column holds one entry, so highlight index 0 below
        // can only mean that row.
        foreach (var column in view.Shown) Assert.Equal(0L, Assert.Single(column).Score);
        Assert.Equal([0, 0], view.Highlighted);
        Assert.Equal("main", m.Current);

        view.closeButton!.onClick.Invoke();
        m.Host.Step();
        Assert.Null(games.OpenView);
    }

    [Fact]
    public void While_the_leaderboards_are_up_the_keys_are_theirs_and_escape_closes_them_with_the_menu_left_as_it_was()
    {
        var m = new MenuFixture(online: true);
        m.Click("RecordsButton");
        var games = m.Get<LocalGamesService>();
        Assert.True(m.Host.StepUntil(() => games.OpenView is not null, 30));
        m.Press(Engine.Input.Key.Tab);
        m.Press(Engine.Input.Key.Enter);
        m.Host.StepSeconds(0.3f);
        // The same Tab and Enter leave the main page once the view is closed, so staying on it
        // here shows that the view kept the keys from the menu.
        Assert.Equal("main", m.Current);
        m.Press(Engine.Input.Key.Escape);
        Assert.Null(games.OpenView);
        Assert.Equal("main", m.Current);

        // Once they are gone the menu has its keys back.
        m.Press(Engine.Input.Key.Tab);
        m.Press(Engine.Input.Key.Enter);
        m.Host.StepSeconds(0.3f);
        Assert.NotEqual("main", m.Current);
    }
}
