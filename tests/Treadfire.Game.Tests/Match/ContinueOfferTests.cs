/*
 * Plays a battle to its defeat and follows what comes next on the HUD. Lost prepares this state
 * and Kill brings about a defeat, so each test starts with the game-over sequence just past two
 * seconds. From there a test waits, watches, closes or declines, then reads the panels, the tank
 * and the time scale. Two tests swap in a fake ad network before pressing the watch button, to
 * control when an answer arrives and to count the requests.
 */
using System.Numerics;
using Treadfire.Game.Match;
using Treadfire.Game.Services;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Tests.Match;

/// The continue offer after an Arcade defeat on the real battle HUD, with the desktop's own video
/// networks: the countdown over the frozen battle, the video and what it brings back, and every way the
/// offer ends without a continue.
public sealed class ContinueOfferTests
{
    private const string Offer = "RewardContinuePanel";

    /// The yard of <see cref="BattleFixture"/>, its turret gone, played and lost: the offer opens two
    /// seconds into the game-over sequence.
    private static BattleFixture Lost(bool online = true)
    {
        var b = new BattleFixture(online: online);
        var enemies = new List<Treadfire.Game.Enemies.EnemyAI>();
        b.Scene.FindObjectsOfType(enemies);
        // Without the turret only Kill can harm the tank. Removing it this way does not end the
        // match as a victory, since the defeat that follows still counts.
        foreach (var e in enemies) b.Scene.Destroy(e.Entity);
        b.Host.Step();
        b.FirstTap();
        Kill(b);
        return b;
    }

    private static void Kill(BattleFixture b)
    {
        var tank = b.Gameplay.player!.GetComponent<TankController>()!;
        // One more than the remaining health kills at any level, which matters for the second
        // defeat, when the tank has only half its health.
        tank.AddDamage(tank.health + 1f);
        // The extra 0.05 s is three frames of margin past the two seconds, and leaves the
        // countdown still on its first number.
        b.StepSeconds(2.05f);
    }

    /// <summary>
    /// A panel still fading in counts as shown, since any alpha above zero is enough.
    /// </summary>
    private static bool Shown(Engine.UI.Panel? panel) => panel is not null && panel.Entity.ActiveInHierarchy && panel.alpha > 0f;

    [Fact]
    public void Without_an_answer_the_label_counts_9_to_0_over_the_frozen_battle_and_the_defeat_page_fades_in_at_ten_seconds()
    {
        var b = Lost();
        var hud = b.Hud;
        Assert.True(Shown(hud.rewardContinuePanel));
        Assert.False(b.Gameplay.canContinue);
        Assert.True(b.Gameplay.looseSound!.IsPlaying);
        // The first label is read before any waiting; with nine more readings one second apart
        // that makes the ten values from 9 to 0.
        var seen = new List<string> { hud.continueCounterText!.text };
        for (int second = 1; second <= 9; second++)
        {
            b.StepSeconds(1f);
            seen.Add(hud.continueCounterText.text);
            // The countdown moves on while the time scale is 0, so it has to run on unscaled time.
            Assert.Equal(0f, b.TimeScale);
            Assert.False(hud.losePanel!.Entity.ActiveSelf);
        }
        Assert.Equal(["9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], seen);
        // Nine seconds have passed in the loop, so this step crosses the tenth with a small
        // margin. The page is active and takes input at once, and the next 0.3 s complete the
        // fade.
        b.StepSeconds(1.05f);
        Assert.True(hud.losePanel!.Entity.ActiveInHierarchy);
        Assert.True(hud.losePanel.takesInput);
        b.StepSeconds(0.3f);
        Assert.Equal((1f, 0f), (hud.losePanel.alpha, hud.rewardContinuePanel!.alpha));
        Assert.Equal(Gameplay.GameState.GameOver, b.Gameplay.currentGameState);
    }

    [Fact]
    public void A_watched_video_puts_the_tank_back_at_the_spawn_with_half_health_and_waits_for_a_tap()
    {
        var b = Lost();
        var spawn = b.Gameplay.spawnPoint!.Transform.Position;
        // Moves the dead tank off the spawn; otherwise the position check below would pass even if
        // nothing put it back.
        b.Gameplay.player!.Transform.Position = spawn + new Vector3(3f, 0f, 2f);
        b.Click(Offer, "WatchButton");
        Assert.Equal(GameButtonEvents.LoadingText, b.Hud.continueCounterText!.text);
        // A second press while the video is loading must not disturb the request.
        b.Click(Offer, "WatchButton");
        Assert.True(b.Host.StepUntil(() => AdController.Instance!.State == AdState.Showing, 120));
        Assert.Equal(0f, b.TimeScale);
        // Long enough for the reel to play to its end and pay out the reward, with the battle
        // frozen meanwhile.
        b.StepSeconds(5.2f);

        var tank = b.Gameplay.player.GetComponent<TankController>()!;
        Assert.True(tank.isAlive);
        Assert.Equal(b.Hud.lifeBar!.maxHealth * 0.5f, tank.health);
        Assert.Equal(spawn, b.Gameplay.player.Transform.Position);
        Assert.Equal(Gameplay.ContinuePromptDesktop, b.Gameplay.startText!.text);
        Assert.Equal(Gameplay.GameState.None, b.Gameplay.currentGameState);
        Assert.False(b.Hud.rewardContinuePanel!.Entity.ActiveSelf);
        Assert.False(b.Hud.losePanel!.Entity.ActiveSelf);
        Assert.False(b.Gameplay.canContinue);
        // The countdown was stopped: its end never declines the continued match.
        b.StepSeconds(6f);
        Assert.False(b.Hud.losePanel.Entity.ActiveSelf);

        b.FirstTap();
        Assert.Equal((Gameplay.GameState.Playing, 1f), (b.Gameplay.currentGameState, b.TimeScale));
    }

    [Fact]
    public void Pressing_watch_twice_asks_for_one_video_only()
    {
        var b = Lost();
        var fake = new Treadfire.Game.Tests.Services.FakePrimaryNetwork();
        // Has to be in place before the click, because the click is what starts the request.
        AdController.Instance!.primaryNetwork = fake;
        b.Click(Offer, "WatchButton");
        b.Click(Offer, "WatchButton");
        Assert.Single(fake.Ads);
        Assert.Equal(1, fake.Ads[0].Loads);
    }

    [Fact]
    public void A_second_defeat_after_a_continue_goes_straight_to_the_defeat_page()
    {
        var b = Lost();
        // Calls the reward handler directly, which uses up the one continue without playing a
        // video; canContinue is then false, so the next defeat has no offer to make.
        b.Hud.OnRewarded();
        b.FirstTap();
        Kill(b);
        Assert.False(b.Hud.rewardContinuePanel!.Entity.ActiveSelf);
        Assert.True(b.Hud.losePanel!.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void Closing_the_sponsor_reel_early_shows_the_defeat_page()
    {
        var b = Lost();
        b.Click(Offer, "WatchButton");
        var reel = b.Scene.FindObjectOfType<SponsorBreak>()!;
        Assert.True(b.Host.StepUntil(() => reel.IsPlaying, 120));
        b.StepSeconds(1f);
        // The reel is no HUD page, so its button is clicked by reference rather than looked up by
        // page and name.
        b.Click(reel.Reel!.closeButton!);
        b.StepSeconds(0.3f);
        Assert.True(Shown(b.Hud.losePanel));
        Assert.False(b.Gameplay.player!.GetComponent<TankController>()!.isAlive);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_player_declined_changes_nothing()
    {
        var b = Lost();
        var fake = new Treadfire.Game.Tests.Services.FakePrimaryNetwork();
        AdController.Instance!.primaryNetwork = fake;
        b.Click(Offer, "WatchButton");
        b.Click(Offer, "DeclineButton");
        // The request still loading was given up with the decline, and a late answer is ignored too.
        Assert.Equal(AdState.Idle, AdController.Instance.State);
        // The answer comes by each route in turn: the network's loaded and reward events, then the
        // HUD's handler itself. None may revive the tank or unfreeze the battle.
        fake.Last.RaiseLoaded();
        fake.Last.RaiseReward();
        b.Hud.OnRewarded();
        b.StepSeconds(0.5f);

        Assert.False(b.Gameplay.player!.GetComponent<TankController>()!.isAlive);
        Assert.Equal(Gameplay.GameState.GameOver, b.Gameplay.currentGameState);
        Assert.True(Shown(b.Hud.losePanel));
        Assert.Equal(0f, b.TimeScale);
        // The ad that loaded too late must not have been shown either.
        Assert.Equal(0, fake.Last.Shows);
    }

    [Fact]
    public void A_match_begun_offline_never_shows_the_offer()
    {
        // The runtime is built offline from the start, so two seconds after the defeat the page
        // opens directly.
        var b = Lost(online: false);
        Assert.False(b.Hud.rewardContinuePanel!.Entity.ActiveSelf);
        Assert.True(b.Hud.losePanel!.Entity.ActiveInHierarchy);
    }
}
