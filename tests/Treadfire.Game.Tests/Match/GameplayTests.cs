/*
 * Covers the match controller's states, None, Playing, Paused and GameOver, together with the time
 * scale, HUD panels, sounds and camera that follow them. Each test builds a fixture battle, which
 * starts in None at time scale 0, and usually taps once to reach Playing. Input goes through taps,
 * keys and button clicks where the wiring matters, and through direct method calls where only the
 * effect does. The fixture's Gameplay and Hud properties read the current static instances, so
 * after a scene change they return the new scene's objects and an old one must be saved
 * beforehand.
 */
using System.Numerics;
using System.Text.Json;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Engine.UI;
using Treadfire.Game.Cameras;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Tests.Match;

public sealed class GameplayTests
{
    [Fact]
    public void A_new_battle_stays_frozen_with_its_prompt_and_ignores_the_back_key_until_the_first_tap()
    {
        var b = new BattleFixture();
        var tank = b.Gameplay.player!;
        var start = tank.Transform.Position;

        // A second of waiting and a back key press are tried first, to show that neither starts
        // the match nor opens the pause page.
        b.StepSeconds(1f);
        b.PressKey(Key.Escape);
        Assert.Equal(Gameplay.GameState.None, b.Gameplay.currentGameState);
        Assert.Equal(0f, b.TimeScale);
        Assert.False(b.Hud.pausePanel!.Entity.ActiveSelf);
        Assert.True(b.Hud.startText!.Entity.ActiveInHierarchy);
        Assert.Equal(Gameplay.StartPromptDesktop, b.Hud.startText.text);
        // An unmoved tank shows that the battle itself stood still, not just its state field.
        Assert.Equal(start, tank.Transform.Position);

        b.FirstTap();
        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);
        Assert.Equal(1f, b.TimeScale);
        Assert.False(b.Hud.startText.Entity.ActiveSelf);
    }

    [Theory]
    [InlineData(true, Gameplay.GameState.Paused)]
    [InlineData(false, Gameplay.GameState.Playing)]
    public void A_running_battle_pauses_when_the_window_loses_the_focus_if_the_player_wants_it(bool pauseWhenUnfocused, Gameplay.GameState expected)
    {
        var b = new BattleFixture();
        b.Runtime.Settings.PauseWhenUnfocused = pauseWhenUnfocused;
        // Focus is lost before the first tap here, so both rows must stay in None whatever the
        // setting says.
        b.Runtime.Screen.HasFocus = false;
        b.StepSeconds(0.5f);
        Assert.Equal(Gameplay.GameState.None, b.Gameplay.currentGameState); // a frozen battle stays behind its prompt

        b.Runtime.Screen.HasFocus = true;
        b.FirstTap();
        b.Runtime.Screen.HasFocus = false;
        b.StepSeconds(0.1f);
        Assert.Equal(expected, b.Gameplay.currentGameState);
        Assert.Equal(expected == Gameplay.GameState.Paused, b.Hud.pausePanel!.Entity.ActiveSelf);

        // Coming back leaves the pause to the player.
        b.Runtime.Screen.HasFocus = true;
        b.StepSeconds(0.1f);
        Assert.Equal(expected, b.Gameplay.currentGameState);
    }

    [Fact]
    public void The_back_key_toggles_pause_and_does_nothing_once_the_match_is_over()
    {
        var b = new BattleFixture();
        b.FirstTap();

        b.PressKey(Key.Escape);
        Assert.Equal(Gameplay.GameState.Paused, b.Gameplay.currentGameState);
        Assert.Equal(0f, b.TimeScale);
        var pause = b.Hud.pausePanel!;
        Assert.True(pause.Entity.ActiveSelf);
        // Alpha and takesInput are checked as a pair: a panel that is invisible but still takes
        // input would swallow clicks meant for the one on top.
        Assert.Equal((1f, true), (pause.alpha, pause.takesInput));
        Assert.Equal((0f, false), (b.Hud.ingamePanel!.alpha, b.Hud.ingamePanel.takesInput));

        b.PressKey(Key.Escape);
        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);
        Assert.Equal(1f, b.TimeScale);
        Assert.False(pause.Entity.ActiveSelf);
        Assert.Equal((1f, true), (b.Hud.ingamePanel.alpha, b.Hud.ingamePanel.takesInput));

        // Ends the match directly as a defeat; the back key must then leave the state and the
        // pause page alone.
        b.Gameplay.SetGameOver(false, 1.5f);
        b.PressKey(Key.Escape);
        Assert.Equal(Gameplay.GameState.GameOver, b.Gameplay.currentGameState);
        Assert.False(pause.Entity.ActiveSelf);
    }

    /// <summary>
    /// These names are matched by the switch in the test below; "from game over" has no case of its
    /// own and lands in the default branch, as any new name would.
    /// </summary>
    public static TheoryData<string> ResumeRoutes => new() { "back key", "resume button", "from game over" };

    [Theory]
    [MemberData(nameof(ResumeRoutes))]
    public void Resuming_always_enters_playing_at_time_scale_one(string route)
    {
        var b = new BattleFixture();
        b.FirstTap();
        switch (route)
        {
            case "back key":
                // Pauses through the HUD button rather than the key, so this route also covers
                // that button's binding.
                b.Click("IngamePanel", "PauseButton");
                Assert.Equal(Gameplay.GameState.Paused, b.Gameplay.currentGameState);
                b.PressKey(Key.Escape);
                break;
            case "resume button":
                b.PressKey(Key.Escape);
                b.Click("PausePanel", "ResumeButton");
                break;
            default:
                b.Gameplay.SetGameOver(false, 0f);
                // Waits until the result sequence has frozen the game; resuming earlier would find
                // the time scale already at 1 and prove nothing.
                b.StepSeconds(3f);
                Assert.Equal(0f, b.TimeScale);
                b.Gameplay.SetPaused(false);
                break;
        }
        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);
        Assert.Equal(1f, b.TimeScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_battle_music_follows_the_music_setting_at_start_pause_and_resume(int musicEnabled)
    {
        // The setting is written to the store before the scene is built, so the battle sees it
        // from its first frame.
        var b = new BattleFixture(store => store.SetInt("music_enabled", musicEnabled));
        var music = b.Gameplay.Entity.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.False(music.IsPlaying);

        b.FirstTap();
        Assert.Equal(musicEnabled == 1, music.IsPlaying);
        b.PressKey(Key.Escape);
        Assert.False(music.IsPlaying);
        // A source counts as paused only if it was playing, so with music off it is neither
        // playing nor paused, and resuming must not start it.
        Assert.Equal(musicEnabled == 1, music.IsPaused);
        b.PressKey(Key.Escape);
        Assert.Equal(musicEnabled == 1, music.IsPlaying);
    }

    /// The battle shown before its music was made: the music starts on the frame its clip arrives
    /// if the battle is running by then, and not while it waits for its first tap or is paused.
    [Theory]
    [InlineData("running", true)]
    [InlineData("frozen", false)]
    [InlineData("paused", false)]
    public void Battle_music_that_arrives_late_starts_only_in_a_running_battle(string state, bool plays)
    {
        var b = new BattleFixture();
        var music = b.Gameplay.Entity.GetComponent<Engine.Audio.AudioSource>()!;
        var clip = music.clip!;
        // Takes the finished clip away and puts a LateClip in its place. The lambda reads the
        // variable made each time it is called, so the clip counts as missing until the test
        // assigns it.
        music.clip = null;
        Engine.Audio.AudioClip? made = null;
        b.Gameplay.lateMusic = new Treadfire.Game.Sounds.LateClip(() => made);
        if (state != "frozen") b.FirstTap();
        if (state == "paused") b.PressKey(Key.Escape);
        b.Host.Step(3);
        Assert.False(music.IsPlaying);

        // From here the clip is available, and one frame must be enough to pick it up.
        made = clip;
        b.Host.Step();
        // The clip is taken over in all three states and lateMusic is cleared; only whether it
        // plays depends on the state.
        Assert.Same(clip, music.clip);
        Assert.Equal(plays, music.IsPlaying);
        Assert.Null(b.Gameplay.lateMusic);
        if (state == "paused")
        {
            // Resuming plays the music that came while the pause page was up.
            b.PressKey(Key.Escape);
            Assert.True(music.IsPlaying);
        }
    }

    [Fact]
    public void Sound_effects_read_the_sound_setting_at_the_moment_they_play()
    {
        var b = new BattleFixture();
        b.FirstTap();
        var click = b.Gameplay.clickSound!;

        // Changed after the battle was built, so a value cached at the start would still play the
        // click.
        b.Runtime.Store.SetInt("sound_enabled", 0);
        b.Click("IngamePanel", "PauseButton");
        // The button must still work with sound off, which tells a muted click from one that never
        // arrived.
        Assert.Equal(Gameplay.GameState.Paused, b.Gameplay.currentGameState);
        Assert.False(click.IsPlaying);

        b.Runtime.Store.SetInt("sound_enabled", 1);
        b.Click("PausePanel", "ResumeButton");
        Assert.True(click.IsPlaying);

        b.Gameplay.PlaySound(null); // a missing source is skipped
    }

    [Fact]
    public void A_reward_counts_and_floats_plus_amount_dollar_for_two_seconds_of_game_time()
    {
        var b = new BattleFixture();
        b.FirstTap();
        var at = new Vector3(3f, 0.5f, 2f);
        // Two rewards at one point add up to 25 in the total but keep separate labels, so exactly
        // one text reads "+15$".
        b.Gameplay.AddScore(15, at);
        b.Gameplay.AddScore(10, at);
        Assert.Equal(25, b.Gameplay.moneyScore);

        var labels = new List<Text>();
        b.Runtime.ActiveScene.FindObjectsOfType(labels);
        var reward = Assert.Single(labels, t => t.text == "+15$");
        var canvas = reward.Entity.GetComponentInParent<Canvas>()!;
        // A world-space canvas keeps the label at the place of the kill instead of on the HUD.
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.renderMode);

        // Game time: a pause holds the label.
        b.PressKey(Key.Escape);
        // Five seconds are well over the label's two, so a label on unscaled time would be gone by
        // now.
        b.StepSeconds(5f);
        Assert.True(reward.Entity.IsAlive);
        b.PressKey(Key.Escape);

        b.StepSeconds(1.8f);
        Assert.True(reward.Entity.IsAlive);
        // With the few running frames round the key presses, 1.8 s plus 0.2 s just passes the two
        // seconds.
        b.StepSeconds(0.2f);
        Assert.False(reward.Entity.IsAlive);
    }

    [Fact]
    public void Restart_from_the_pause_panel_hides_it_shows_loading_and_reloads_the_same_scene_frozen()
    {
        // Starts in scene 2, so that reloading the same scene can be told apart from going back to
        // the first battle.
        var b = new BattleFixture(scene: 2);
        b.FirstTap();
        b.PressKey(Key.Escape);
        var oldScene = b.Runtime.ActiveScene;
        var pause = b.Hud.pausePanel!;
        var loading = b.Hud.loadingPanel!;

        // Calls the handler directly, so the panels can be read before any frame passes: loading
        // must cover the view at once, ahead of the scene change.
        b.Hud.RestartButtonEvent();
        Assert.Equal((0f, false), (pause.alpha, pause.takesInput));
        Assert.True(loading.Entity.ActiveSelf);
        Assert.Equal(1f, loading.alpha);

        // One step swaps the scene. Everything read through the fixture from here on belongs to
        // the new scene, while pause and loading above still refer to the old one.
        b.Host.Step();
        var scene = b.Runtime.ActiveScene;
        Assert.NotSame(oldScene, scene);
        Assert.Equal(2, scene.BuildIndex);
        Assert.Equal(Gameplay.GameState.None, b.Gameplay.currentGameState);
        Assert.Equal(0f, b.TimeScale);
        Assert.True(b.Hud.startText!.Entity.ActiveInHierarchy);
        Assert.False(b.Hud.loadingPanel!.Entity.ActiveSelf);
    }

    [Fact]
    public void The_restart_button_is_bound_to_a_reload_of_the_same_scene()
    {
        var b = new BattleFixture();
        b.FirstTap();
        b.PressKey(Key.Escape);
        // Saved now because the property returns whichever controller is current; reading it after
        // the reload would compare the new one with itself.
        var oldGameplay = b.Gameplay;
        // A click lasts two frames, one down and one up, and the reload is finished within them.
        b.Click("PausePanel", "RestartButton");
        Assert.NotSame(oldGameplay, b.Gameplay);
        Assert.Equal(1, b.Runtime.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Next_level_loads_the_following_scene_but_on_the_last_scene_only_clicks()
    {
        var b = new BattleFixture(scene: 1);
        b.Hud.NextLevelButtonEvent();
        b.Host.Step();
        Assert.Equal(2, b.Runtime.ActiveScene.BuildIndex);

        // Scene 2 is the last one registered, so there is no following index to load.
        var last = b.Runtime.ActiveScene;
        var click = b.Gameplay.clickSound!;
        b.Hud.NextLevelButtonEvent();
        Assert.True(click.IsPlaying);
        Assert.False(b.Hud.loadingPanel!.Entity.ActiveSelf);
        // Half a second gives a wrongly requested load time to show.
        b.StepSeconds(0.5f);
        Assert.Same(last, b.Runtime.ActiveScene);
        // Moving on is no news for the log (it once said "current 2" and "total 0" every time).
        Assert.DoesNotContain(b.Log.Lines, l => l.StartsWith("[info] current ", StringComparison.Ordinal) || l.StartsWith("[info] total ", StringComparison.Ordinal));
    }

    [Fact]
    public void Exit_from_a_frozen_game_reaches_the_menu_running_at_time_scale_one()
    {
        var b = new BattleFixture();
        Assert.Equal(0f, b.TimeScale);
        b.Hud.ExitButtonEvent();
        b.Host.Step();
        Assert.Equal(0, b.Runtime.ActiveScene.BuildIndex);
        Assert.Equal(1f, b.TimeScale);
        // Both static instances must be cleared when the battle scene goes, or the menu would hold
        // on to a dead controller and HUD.
        Assert.Null(Gameplay.Instance);
        Assert.Null(GameButtonEvents.Instance);
    }

    /// <summary>
    /// Values below the range and beyond it fall back to 0; the rows 3 and 0 are valid and keep
    /// their own tank.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(5, 0)]
    [InlineData(1000, 0)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void The_selected_tank_picks_its_template_and_a_stray_value_falls_back_to_tank_zero(int selected, int expected)
    {
        var b = new BattleFixture(store => store.SetInt("selected_tank", selected));
        // Only the beginning of the name is compared, so the created entity may carry a suffix
        // after the template's name.
        Assert.StartsWith(Content.PlayerTanks.All[expected].Name, b.Gameplay.player!.Name);
        var warned = b.Log.Lines.Exists(l => l.Contains("selected_tank"));
        // The log may mention the key only on a fallback: -1 gives tank 0 and a line, while a
        // stored 0 gives tank 0 and none.
        Assert.Equal(selected != expected, warned);
        // Created at the spawn, with the camera following it.
        Assert.Equal(b.Gameplay.spawnPoint!.Transform.Position, b.Gameplay.player.Transform.Position);
        Assert.Same(b.Gameplay.player, b.Runtime.ActiveScene.FindObjectOfType<CameraFollow>()!.target);
    }

    [Fact]
    public void The_last_arcade_enemy_ends_the_match_and_the_game_freezes_after_the_result_pause()
    {
        var b = new BattleFixture();
        b.FirstTap();
        // The count is set by hand, as the yard has one turret; with two, the first decrease can
        // be shown to leave the match running.
        b.Gameplay.enemiesLeft = 2;
        b.Gameplay.DecreaseEnemiesCount();
        Assert.Equal("1", b.Hud.enemyCounterText!.text);
        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);

        b.Gameplay.DecreaseEnemiesCount();
        Assert.Equal("0", b.Hud.enemyCounterText.text);
        Assert.Equal(Gameplay.GameState.GameOver, b.Gameplay.currentGameState);
        Assert.Equal(0, b.Gameplay.survivalScore);
        // The scale is still 1 after 2 s and 0 after 2.3 s, so the freeze has to fall between the
        // two.
        b.StepSeconds(2f);
        Assert.Equal(1f, b.TimeScale);
        b.StepSeconds(0.3f);
        Assert.Equal(0f, b.TimeScale);
    }

    [Fact]
    public void A_defeat_replaces_a_pending_victory_and_a_later_victory_changes_nothing()
    {
        var b = new BattleFixture();
        b.FirstTap();
        b.Gameplay.SetGameOver(true, 0f);
        b.StepSeconds(1f);
        // The defeat comes one second into the victory's sequence and must cancel it, not run
        // beside it.
        b.Gameplay.SetGameOver(false, 1.5f);
        // The defeat's own two seconds start now: a victory's sequence would have frozen at 2.2 s.
        b.StepSeconds(1.5f);
        Assert.Equal(1f, b.TimeScale);
        Assert.False(b.Hud.winPanel!.Entity.ActiveSelf);
        Assert.Equal((0f, false), (b.Hud.winPanel.alpha, b.Hud.winPanel.takesInput));
        b.Gameplay.SetGameOver(true, 0f);
        // Now 2.5 s after the defeat, so its own freeze has happened. Had the late victory
        // restarted the sequence, only 1 s would have passed and the scale would still be 1.
        b.StepSeconds(1f);
        Assert.Equal(0f, b.TimeScale);
        Assert.Equal(Gameplay.GameState.GameOver, b.Gameplay.currentGameState);
    }

    [Fact]
    public void Continue_puts_the_tank_back_at_the_spawn_facing_forward_and_waits_for_a_tap()
    {
        var b = new BattleFixture();
        b.FirstTap();
        var tank = b.Gameplay.player!;
        // Position and heading are both changed, so the reset to the spawn and to facing +Z can
        // each be seen.
        tank.Transform.Position = new Vector3(5f, 0f, -1f);
        tank.Transform.Rotation = MathUtil.Yaw(130f);
        // A sum to carry over: a continue restores the tank but must leave the money already
        // earned as it is.
        b.Gameplay.moneyScore = 40;
        var controller = tank.GetComponent<TankController>()!;
        var maxHealth = controller.health;
        // Damage equal to the full health is already enough to kill.
        controller.AddDamage(maxHealth);
        Assert.False(controller.isAlive);
        // Lets the defeat's sequence run out, so the continue starts from a frozen game with its
        // result shown.
        b.StepSeconds(3f);
        Assert.Equal(0f, b.TimeScale);

        b.Gameplay.ContinueGame();
        Assert.True(controller.isAlive);
        Assert.Equal(maxHealth * 0.5f, controller.health);
        Assert.Equal(b.Gameplay.spawnPoint!.Transform.Position, tank.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, tank.Transform.Forward) < 1e-5f);
        Assert.Equal(Gameplay.GameState.None, b.Gameplay.currentGameState);
        // A continue uses up the right to another one in the same match.
        Assert.False(b.Gameplay.canContinue);
        Assert.Equal(40, b.Gameplay.moneyScore);
        Assert.Equal(Gameplay.ContinuePromptDesktop, b.Hud.startText!.text);
        Assert.True(b.Hud.startText.Entity.ActiveInHierarchy);
        Assert.Equal((1f, true), (b.Hud.ingamePanel!.alpha, b.Hud.ingamePanel.takesInput));

        // Time passes without a tap, to show that the continued battle does not start on its own.
        b.StepSeconds(1f);
        Assert.Equal(0f, b.TimeScale);
        b.FirstTap();
        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);
        Assert.Equal(1f, b.TimeScale);
    }

    [Fact]
    public void The_camera_view_eases_on_game_time_and_a_second_press_within_the_tween_wins()
    {
        var b = new BattleFixture();
        var follow = b.Gameplay.camFollow!;
        Assert.Equal(1, b.Gameplay.currentView);
        b.FirstTap();
        b.StepSeconds(0.5f);
        // View 1 is the preset of distance 3.3 and height 5.5, and view 2 that of 2.7 and 4.
        Assert.Equal((3.3f, 5.5f), (follow.distance, follow.height));

        // Pressed while paused: nothing moves until play resumes.
        b.PressKey(Key.Escape);
        b.Hud.CameraButtonEvent();
        // The view number changes at the press, even in a pause; only the easing waits for game
        // time.
        Assert.Equal(2, b.Gameplay.currentView);
        b.StepSeconds(1f);
        Assert.Equal((3.3f, 5.5f), (follow.distance, follow.height));
        b.PressKey(Key.Escape);
        b.StepSeconds(0.5f);
        Assert.Equal(2.7f, follow.distance, 3);
        Assert.Equal(4f, follow.height, 3);

        // Two presses within 0.2 s: the second pair starts from where the first got to and, ending
        // later, leaves its own preset.
        b.Click("IngamePanel", "CameraButton");
        Assert.Equal(1, b.Gameplay.currentView);
        Assert.InRange(follow.distance, 2.71f, 3.29f);
        b.Click("IngamePanel", "CameraButton");
        Assert.Equal(2, b.Gameplay.currentView);
        // Outlasts both tweens; if the first one still wrote its values at the end, the camera
        // would be left at view 1.
        b.StepSeconds(0.5f);
        Assert.Equal(2.7f, follow.distance, 3);
        Assert.Equal(4f, follow.height, 3);
    }

    [Fact]
    public void The_dump_reports_state_mode_counts_player_and_panels_by_name()
    {
        var b = new BattleFixture();
        b.FirstTap();
        b.PressKey(Key.Escape);
        using var stream = new MemoryStream();
        // The writer needs its own inner scope: disposing it flushes the JSON into the stream
        // before the bytes are read.
        using (var w = new Utf8JsonWriter(stream))
        {
            // WriteDump writes only properties, so the caller has to open and close the object
            // round them.
            w.WriteStartObject();
            b.Gameplay.WriteDump(w);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(stream.ToArray());
        var game = doc.RootElement;
        Assert.Equal("Paused", game.GetProperty("gameState").GetString());
        Assert.Equal("Arcade", game.GetProperty("gameMode").GetString());
        Assert.Equal(1, game.GetProperty("enemiesLeft").GetInt32()); // the yard's turret
        Assert.Equal(1, game.GetProperty("currentView").GetInt32());
        // No defeat has happened in this match, so the continue is still available.
        Assert.True(game.GetProperty("canContinue").GetBoolean());
        var player = game.GetProperty("player");
        Assert.Equal(3, player.GetProperty("position").GetArrayLength());
        Assert.True(player.GetProperty("isAlive").GetBoolean());
        Assert.True(player.GetProperty("health").GetSingle() > 0f);
        Assert.True(player.TryGetProperty("cannonYaw", out _));
        var pause = game.GetProperty("panels").GetProperty("pausePanel");
        Assert.True(pause.GetProperty("active").GetBoolean());
        Assert.Equal(1f, pause.GetProperty("alpha").GetSingle());
        // While paused the in-game panel gives up input, which the dump must report just as the
        // HUD holds it.
        Assert.False(game.GetProperty("panels").GetProperty("ingamePanel").GetProperty("takesInput").GetBoolean());
    }

    [Fact]
    public void Every_hud_button_sits_on_screen_inside_its_card_and_is_bound()
    {
        var b = new BattleFixture();
        var pages = new[] { "PausePanel", "WinPanel", "LosePanel", "SurvivalEndPanel" };
        foreach (var page in pages)
        {
            var entity = b.Hud.Transform.Find(page)!.Entity;
            // The pages are hidden during play, so each is switched on for its check and off again
            // afterwards, to keep them from overlapping.
            entity.SetActive(true);
            var buttons = entity.GetComponentsInChildren<Button>();
            Assert.NotEmpty(buttons);
            var card = entity.Transform.Find("Card")!.Entity.GetComponent<RectTransform>()!.GetScreenRect();
            foreach (var button in buttons)
            {
                var r = button.Entity.GetComponent<RectTransform>()!.GetScreenRect();
                // Both rectangles are in screen units, so the comparison covers the anchors and
                // scaling actually applied.
                Assert.True(r.X >= card.X && r.XMax <= card.XMax && r.Y >= card.Y && r.YMax <= card.YMax,
                    $"{page}/{button.Entity.Name} at {r} leaves its card {card}");
                // A listener count above zero shows that something is bound, not that it is the
                // right action; the click tests cover that for some buttons.
                Assert.True(button.onClick.ListenerCount > 0, $"{page}/{button.Entity.Name} is not bound");
            }
            entity.SetActive(false);
        }
    }

    /// <summary>
    /// The fill is health / max held between 0 and 1: 50 of 100 gives 0.5, 150 stops at 1 and -20
    /// at 0. A maximum of 0 and a health of NaN must give an empty bar, though a plain division and
    /// clamp would turn 10 / 0 into a full bar and let NaN through.
    /// </summary>
    [Theory]
    [InlineData(100f, 150f, 1f)]
    [InlineData(100f, -20f, 0f)]
    [InlineData(100f, 50f, 0.5f)]
    [InlineData(80f, 80f, 1f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(100f, float.NaN, 0f)]
    public void The_life_bar_shows_the_health_fraction_clamped_to_empty_and_full(float max, float health, float fill)
    {
        var b = new BattleFixture();
        var bar = b.Hud.lifeBar!;
        Assert.Equal(1f, bar.thumb!.fillAmount);
        // The maximum is set first, since the value is shown as a fraction of it.
        bar.SetMaxHealth(max);
        bar.SetValue(health);
        Assert.Equal(fill, bar.thumb.fillAmount, 4);
    }
}
