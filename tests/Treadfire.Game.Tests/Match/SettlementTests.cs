/*
 * Ends battles by calling Gameplay directly and checks the profile keys, the HUD pages, the sounds
 * and the time scale that follow. Yard builds a battle without its turret, Win plays it to a
 * victory and Replay reloads the scene on the same key store, which is how keys carry over from
 * one match to the next. A victory unlocks at once, pays and opens its page after two seconds of
 * game time, and freezes the game one fade later. The step lengths in the tests are chosen to fall
 * just before or just after those moments, so a change to the timing must be matched here. Profile
 * values are seeded through the fixture's callback, before the battle begins.
 */
using Treadfire.Engine.Storage;
using Treadfire.Engine.UI;
using Treadfire.Game.Match;

namespace Treadfire.Game.Tests.Match;

/// The end of a match on the real battle HUD: what is paid into the profile, the rating and unlock
/// keys, the review stage, the result pages and the freeze. The yard of <see cref="BattleFixture"/>
/// is world 1, level 4 and unlocks the next level.
public sealed class SettlementTests
{
    /// The yard with its turret taken away, so nothing but the test decides how the match ends and
    /// what it earns.
    private static BattleFixture Yard(Action<KeyStore>? profile = null)
    {
        var b = new BattleFixture(profile);
        Clear(b);
        return b;
    }

    private static void Clear(BattleFixture b)
    {
        // Removes the turrets' entities outright instead of damaging them, so no kill earns money
        // or ends the match. The step afterwards lets the removal take effect before the test goes
        // on. It asks the runtime for its active scene because Replay calls it after a reload.
        var enemies = new List<Treadfire.Game.Enemies.EnemyAI>();
        b.Runtime.ActiveScene.FindObjectsOfType(enemies);
        foreach (var e in enemies) b.Runtime.ActiveScene.Destroy(e.Entity);
        b.Host.Step();
    }

    /// Plays the fixture's battle to a victory with <paramref name="lifeLeft"/> of the tank's health left,
    /// then lets the whole game-over sequence run.
    private static void Win(BattleFixture b, float lifeLeft = 1f, int moneyScore = 0, int? world = null, int? level = null)
    {
        // Null keeps the fixture's own world 1, level 4. Both must be set before the game over,
        // which writes the unlock keys at once.
        if (world is { } w) b.Gameplay.world = w;
        if (level is { } l) b.Gameplay.level = l;
        b.FirstTap();
        var health = b.Gameplay.PlayerHealth!;
        // A maximum of 100 makes the health left equal to the percentage: 0.125 becomes 12.5.
        health.SetFull(100f);
        health.SetCurrent(lifeLeft * 100f);
        b.Gameplay.moneyScore = moneyScore;
        b.Gameplay.SetGameOver(true, 0f);
        // Outlasts the two-second pause and the fade, so the match is paid and time stands still
        // when this returns.
        b.StepSeconds(2.5f);
    }

    /// A fresh battle of the same scene on the same profile (the next time the player plays it).
    private static void Replay(BattleFixture b)
    {
        // The reload brings the turret back, hence the second Clear. The store belongs to the
        // runtime and keeps its keys.
        b.Runtime.Scenes.LoadScene(1);
        b.Host.Step(2);
        Clear(b);
    }

    /// <summary>
    /// A key that was never written reads as the fallback, so a plain 0 does not prove absence.
    /// Tests that need that ask HasKey.
    /// </summary>
    private static int Key(BattleFixture b, string key, int fallback = 0) => b.Runtime.Store.GetInt(key, fallback);

    [Fact]
    public void A_victory_with_full_health_pays_the_earnings_and_a_life_bonus_of_100_and_shows_the_three_amounts()
    {
        var b = Yard(store =>
        {
            store.SetInt("money", 1000);
            store.SetInt("total_earned", 5000);
        });
        Win(b, lifeLeft: 1f, moneyScore: 45);

        Assert.Equal(1000 + 45 + 100, Key(b, "money"));
        // The life bonus goes into the balance only: the lifetime total grows by 45, not by 145.
        Assert.Equal(5000 + 45, Key(b, "total_earned"));
        Assert.Equal(("$45", "$100", "$145"), (b.Hud.earnedText!.text, b.Hud.lifeBonusText!.text, b.Hud.totalText!.text));
        var win = b.Hud.winPanel!;
        Assert.True(win.Entity.ActiveInHierarchy);
        Assert.Equal((1f, true), (win.alpha, win.takesInput));
        Assert.Equal(3, win.Entity.GetComponentInChildren<RatingStars>()!.rating);
        // The rating is stored under world and level written one after the other: world 1, level
        // 4.
        Assert.Equal(3, Key(b, "progress14"));
        Assert.False(b.Hud.losePanel!.Entity.ActiveSelf);
    }

    [Fact]
    public void The_victory_runs_its_steps_in_order_a_pause_then_pay_and_page_then_a_fade_later_the_freeze()
    {
        var b = Yard(store => store.SetInt("money", 10));
        b.FirstTap();
        b.Gameplay.moneyScore = 30;
        b.Gameplay.SetGameOver(true, 0f);

        // Step 1 unlocks at once and waits two seconds of game time before anything is paid.
        Assert.Equal(1, Key(b, "level15"));
        // 1.9 seconds falls just short of the pause. The next step goes to 2.05, just past it, and
        // the one after to 2.3, past the fade.
        b.StepSeconds(1.9f);
        Assert.Equal(10, Key(b, "money"));
        Assert.False(b.Hud.winPanel!.Entity.ActiveSelf);
        Assert.True(b.Gameplay.winSound!.IsPlaying == false);

        // Step 2: paid, page switched on and taking input at once, its fade under way, jingle playing.
        b.StepSeconds(0.15f);
        // 10 held, 30 earned and 100 for a tank that lost no health.
        Assert.Equal(140, Key(b, "money"));
        var win = b.Hud.winPanel;
        Assert.True(win.Entity.ActiveInHierarchy);
        Assert.True(win.takesInput);
        Assert.True(win.alpha < 1f);
        Assert.True(b.Gameplay.winSound.IsPlaying);
        Assert.False(b.Hud.ingamePanel!.takesInput);
        Assert.Equal(1f, b.TimeScale);

        // Step 3, one fade later: frozen, and it stays so; the page's fade ran to its end.
        b.StepSeconds(0.25f);
        Assert.Equal(0f, b.TimeScale);
        // Stepping on while frozen shows that nothing starts time again and that the money is not
        // paid twice.
        b.StepSeconds(3f);
        Assert.Equal(0f, b.TimeScale);
        Assert.Equal(1f, win.alpha);
        Assert.Equal(0f, b.Hud.ingamePanel.alpha);
        Assert.Equal(140, Key(b, "money"));
    }

    /// <summary>
    /// The rating changes at exactly 0.90 and 0.50, so each limit is tried together with the value
    /// one percent below it; even no health left still rates 1. The two halves, 0.125 and 0.375,
    /// are exact in binary, so they really test the rounding: 12.5 gives 12 where rounding up would
    /// give 13, and 37.5 gives 38.
    /// </summary>
    [Theory]
    [InlineData(0.90f, 3, 90)]
    [InlineData(0.89f, 2, 89)]
    [InlineData(0.50f, 2, 50)]
    [InlineData(0.49f, 1, 49)]
    [InlineData(0.125f, 1, 12)] // 12.5 percent: a half goes to the even neighbour
    [InlineData(0.375f, 1, 38)] // 37.5 percent
    [InlineData(0f, 1, 0)]
    public void The_rating_and_life_bonus_follow_the_health_left_rounded_halves_to_even(float lifeLeft, int rating, int bonus)
    {
        var b = Yard();
        Win(b, lifeLeft, moneyScore: 7);
        Assert.Equal(rating, Key(b, "progress14"));
        Assert.Equal(bonus + 7, Key(b, "money"));
        Assert.Equal(7, Key(b, "total_earned"));
        Assert.Equal("$" + bonus, b.Hud.lifeBonusText!.text);
        Assert.Equal(rating, b.Hud.winPanel!.Entity.GetComponentInChildren<RatingStars>()!.rating);
    }

    /// <summary>
    /// The higher of the stored and the new rating stays. A win at 0.49 rates 1 and leaves a stored
    /// 3 alone, while one at 0.95 rates 3 and replaces a 1 or a 2.
    /// </summary>
    [Theory]
    [InlineData(3, 0.49f, 3)]
    [InlineData(2, 0.60f, 2)]
    [InlineData(1, 0.95f, 3)]
    [InlineData(2, 0.95f, 3)]
    public void A_level_keeps_its_best_rating_and_a_better_win_raises_it(int stored, float lifeLeft, int expected)
    {
        var b = Yard(store => store.SetInt("progress14", stored));
        Win(b, lifeLeft);
        Assert.Equal(expected, Key(b, "progress14"));
    }

    /// <summary>
    /// World, level and action, then the keys a win must write and those it must not. World and
    /// level are joined without a separator: the level after 1-10 is "level111", while "level110"
    /// would be 1-10 itself. A new world opens together with its first level, so world 2 brings
    /// "world2" and "level21".
    /// </summary>
    public static TheoryData<int, int, Gameplay.CompleteAction, string[], string[]> Unlocks => new()
    {
        { 1, 4, Gameplay.CompleteAction.UnlockNewLevel, ["level15"], ["world2", "level21"] },
        { 1, 10, Gameplay.CompleteAction.UnlockNewLevel, ["level111"], ["level110", "world2"] },
        { 1, 10, Gameplay.CompleteAction.UnlockNewWorld, ["world2", "level21"], ["level111"] },
        { 2, 10, Gameplay.CompleteAction.UnlockNewWorld, ["world3", "level31"], ["world2", "level211"] },
        { 3, 10, Gameplay.CompleteAction.None, [], ["world4", "level41", "level311"] },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void A_victory_unlocks_what_its_level_opens_under_keys_of_plain_decimal_numbers(
        int world, int level, Gameplay.CompleteAction action, string[] set, string[] untouched)
    {
        var b = Yard();
        b.Gameplay.completeAction = action;
        Win(b, world: world, level: level);
        foreach (var key in set) Assert.Equal(1, Key(b, key));
        // Asks for the key itself, since a written 0 would read the same as none.
        foreach (var key in untouched) Assert.False(b.Runtime.Store.HasKey(key), key + " was written");
        // The rating is stored even where the level unlocks nothing.
        Assert.True(b.Runtime.Store.HasKey("progress" + world + level));
    }

    /// <summary>
    /// The stage counts down from 2, the value read while the key is missing, to 1 and then to 0.
    /// Each move needs its own world's level 5 at the right stage, so the order of the wins below
    /// is the point of the test.
    /// </summary>
    [Fact]
    public void The_review_stage_moves_on_at_the_first_wins_of_level_5_of_world_1_then_of_world_2()
    {
        var b = Yard();
        Win(b, world: 2, level: 5);
        Assert.Equal(2, Key(b, "rate", 2)); // world 2 first does nothing while the stage is 2
        Assert.False(b.Runtime.Store.HasKey("rate"));

        Replay(b);
        Win(b, world: 1, level: 4);
        // Level 4 of the right world is not enough.
        Assert.False(b.Runtime.Store.HasKey("rate"));

        Replay(b);
        Win(b, world: 1, level: 5);
        Assert.Equal(1, Key(b, "rate", 2));

        Replay(b);
        Win(b, world: 1, level: 5);
        // The same win again at stage 1 changes nothing; only world 2 leads on from here.
        Assert.Equal(1, Key(b, "rate", 2));

        Replay(b);
        Win(b, world: 2, level: 5);
        Assert.Equal(0, Key(b, "rate", 2));

        // The count ends at 0: winning level 5 of world 1 again neither raises the stage nor takes
        // it lower.
        Replay(b);
        Win(b, world: 1, level: 5);
        Win(b, world: 2, level: 5);
        Assert.Equal(0, Key(b, "rate", 2));
    }

    [Fact]
    public void An_arcade_defeat_pays_nothing_and_shows_the_defeat_page_with_the_defeat_jingle()
    {
        var b = Yard(store =>
        {
            store.SetInt("money", 300);
            store.SetInt("total_earned", 900);
        });
        b.FirstTap();
        b.Gameplay.moneyScore = 60;
        b.Gameplay.canContinue = false; // the continue offer has tests of its own
        b.Gameplay.SetGameOver(false, 1.5f);
        // Just long enough for the page to open and its jingle to start. The half second further
        // down then covers the fade and the freeze.
        b.StepSeconds(2.05f);

        var lose = b.Hud.losePanel!;
        Assert.True(lose.Entity.ActiveInHierarchy);
        Assert.True(lose.takesInput);
        Assert.True(b.Gameplay.looseSound!.IsPlaying);
        Assert.False(b.Gameplay.winSound!.IsPlaying);
        b.StepSeconds(0.5f);
        Assert.Equal(0f, b.TimeScale);
        Assert.Equal(1f, lose.alpha);
        Assert.Equal((300, 900), (Key(b, "money"), Key(b, "total_earned")));
        // A defeat leaves no rating and no unlock, not even keys holding 0.
        Assert.False(b.Runtime.Store.HasKey("progress14"));
        Assert.False(b.Runtime.Store.HasKey("level15"));
        Assert.False(b.Hud.winPanel!.Entity.ActiveSelf);
        Assert.False(b.Hud.survivalEndPanel!.Entity.ActiveSelf);
    }

    [Fact]
    public void The_defeat_page_of_a_declined_continue_fades_in_without_a_jingle()
    {
        var b = Yard();
        b.FirstTap();
        b.StepSeconds(0.5f);
        // Opens the page directly, with no game over before it. It must take input at once while
        // its fade still runs, and a quarter of a second is enough for that fade to finish.
        b.Gameplay.ShowLooseScren();
        var lose = b.Hud.losePanel!;
        Assert.True(lose.Entity.ActiveInHierarchy);
        Assert.True(lose.takesInput);
        Assert.False(b.Gameplay.looseSound!.IsPlaying);
        b.StepSeconds(0.25f);
        Assert.Equal(1f, lose.alpha);
    }

    [Fact]
    public void A_defeat_during_the_victory_pause_turns_the_match_into_a_defeat_and_a_later_victory_changes_nothing()
    {
        var b = Yard(store => store.SetInt("money", 50));
        b.FirstTap();
        b.Gameplay.moneyScore = 20;
        b.Gameplay.SetGameOver(true, 0f);
        // Halfway through the victory's two-second pause: the unlock is written, the payment is
        // not.
        b.StepSeconds(1f);
        b.Gameplay.canContinue = false; // the continue offer has tests of its own
        b.Gameplay.SetGameOver(false, 1.5f);
        // Runs to 3.5 seconds after the victory, well past the moment it would have paid, so the
        // 50 below shows that the payment was dropped and not merely late.
        b.StepSeconds(2.5f);

        Assert.True(b.Hud.losePanel!.Entity.ActiveInHierarchy);
        Assert.False(b.Hud.winPanel!.Entity.ActiveSelf);
        Assert.Equal(50, Key(b, "money"));
        Assert.Equal(0, Key(b, "total_earned"));
        Assert.False(b.Runtime.Store.HasKey("progress14"));
        // The unlock came first and holds.
        Assert.Equal(1, Key(b, "level15"));
        Assert.Equal(0f, b.TimeScale);

        b.Gameplay.SetGameOver(true, 0f);
        // Gives the second victory ample frames to show a page or pay. The match is already lost,
        // so neither may happen.
        b.Host.Step(200);
        Assert.False(b.Hud.winPanel.Entity.ActiveSelf);
        Assert.Equal(50, Key(b, "money"));
        Assert.Equal("$0", b.Hud.totalText!.text);
    }

    [Fact]
    public void A_defeat_just_after_the_victory_page_opened_hides_that_page_for_good()
    {
        var b = Yard();
        b.FirstTap();
        b.Gameplay.SetGameOver(true, 0f);
        // Stops while the victory page is still fading in, so the defeat has to beat a running
        // fade.
        b.StepSeconds(2.05f);
        Assert.True(b.Hud.winPanel!.Entity.ActiveSelf);

        b.Gameplay.canContinue = false; // the continue offer has tests of its own
        b.Gameplay.SetGameOver(false, 1.5f);
        b.StepSeconds(3f);
        var win = b.Hud.winPanel;
        Assert.False(win.Entity.ActiveSelf);
        // Checked long after the switch: the interrupted fade must not have lifted the alpha
        // again, and the hidden page must not catch taps.
        Assert.Equal((0f, false), (win.alpha, win.takesInput));
        var lose = b.Hud.losePanel!;
        Assert.Equal((true, 1f, true), (lose.Entity.ActiveInHierarchy, lose.alpha, lose.takesInput));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Settlement_stops_the_music_and_plays_the_jingles_only_when_their_settings_are_on(int music, int sound)
    {
        var b = Yard(store =>
        {
            store.SetInt("music_enabled", music);
            store.SetInt("sound_enabled", sound);
        });
        b.FirstTap();
        // The music plays from the source on Gameplay's own entity. It is checked before the
        // defeat of the pause, at 1.9 seconds, and again at 2.05, which pins its stop to the
        // moment the page opens.
        var track = b.Gameplay.Entity.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.Equal(music == 1, track.IsPlaying);
        b.Gameplay.SetGameOver(true, 0f);
        b.StepSeconds(1.9f);
        Assert.Equal(music == 1, track.IsPlaying);
        b.StepSeconds(0.15f);
        Assert.False(track.IsPlaying);
        Assert.Equal(sound == 1, b.Gameplay.winSound!.IsPlaying);
    }

    [Fact]
    public void Every_faded_page_of_the_hud_carries_a_fader_and_the_pause_and_loading_pages_do_not()
    {
        var b = Yard();
        // These pages are shown or hidden by a fade, so each needs the component on its own
        // entity.
        foreach (var panel in new[] { b.Hud.ingamePanel, b.Hud.winPanel, b.Hud.losePanel, b.Hud.survivalEndPanel, b.Hud.rewardContinuePanel })
            Assert.NotNull(panel!.GetComponent<PanelFader>());
        Assert.Null(b.Hud.pausePanel!.GetComponent<PanelFader>());
        Assert.Null(b.Hud.loadingPanel!.GetComponent<PanelFader>());
    }

    [Fact]
    public void The_win_page_stars_pop_in_on_real_time_earned_ones_gold_and_the_rest_dim()
    {
        var b = Yard();
        Win(b, lifeLeft: 0.7f);
        var stars = b.Hud.winPanel!.Entity.GetComponentInChildren<RatingStars>()!;
        // Win has already frozen the game, so these 1.5 seconds pass with a time scale of 0. The
        // stars can reach full size only if their animation ignores that scale.
        b.StepSeconds(1.5f);
        Assert.Equal(0f, b.TimeScale);
        // 0.7 of the health lies between the limits 0.5 and 0.9, so two stars are gold and the
        // third is dim.
        Assert.Equal(2, stars.rating);
        Assert.Equal(stars.earnedColor, stars.stars[0].color);
        Assert.Equal(stars.earnedColor, stars.stars[1].color);
        Assert.Equal(stars.missingColor, stars.stars[2].color);
        // The dim star must grow to full size as well; the comparison allows for rounding at three
        // decimals.
        foreach (var star in stars.stars) Assert.Equal(1f, star.Transform.LocalScale.X, 3);
    }
}
