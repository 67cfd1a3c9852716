/*
 * Runs enemies frame by frame on a headless battlefield and judges them by their public state, the
 * sounds recorded and the entities left in the scene. Each test builds its own EnemyFixture, which
 * starts in the playing state, then places actors and steps it; values that an enemy's set-up
 * changes, such as health, are read or overwritten only after a step. Damage comes straight
 * through AddDamage, with its effects checked before the next step, or from real shells in flight.
 * The shared xUnit collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Enemies_ = Treadfire.Game.Content.Enemies;
using Projectiles_ = Treadfire.Game.Projectiles.BaseBullet;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Combat;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tests.Projectiles;

namespace Treadfire.Game.Tests.Enemies;

/// How enemies fight and die: the sighting delay and the pauses between volleys, holding fire off
/// screen, what the sighting ray sees through, two guns with one voice, the floating bar, and a death
/// that is counted and paid once, count first.
[Collection(BattleSingletons.Name)]
public sealed class EnemyCombatTests
{
    /// Game times of every volley the enemy's first weapon fires from now on, over <paramref name="seconds"/>.
    private static List<float> Volleys(EnemyFixture f, EnemyAI ai, float seconds)
    {
        var times = new List<float>();
        // Counting starts from the current total, so volleys fired before the call are left out.
        var fired = ai.weapons[0].VolleysFired;
        var frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            // The counter is compared once per step, so a time is that of the frame in which the
            // volley was seen, and two volleys in one frame would give one entry.
            if (ai.weapons[0].VolleysFired != fired) times.Add(f.Runtime.Time.Time);
            fired = ai.weapons[0].VolleysFired;
        }
        return times;
    }

    /// <summary>
    /// The seed goes to the runtime, so the ranges are checked against three random sequences.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_volley_comes_half_a_second_to_a_second_after_sighting_and_later_ones_two_to_four_apart(int seed)
    {
        var f = new EnemyFixture(seed);
        // The turret must be on screen, because an enemy out of view holds its fire.
        f.CameraOn(Vector3.Zero);
        var turret = f.Enemy(Enemies_.Turret, Vector3.Zero);
        f.Player(new Vector3(0f, 0f, 7f));
        // He starts behind a wall.
        var wall = f.Wall(new Vector3(0f, 0.7f, 3.5f), new Vector3(4f, 1.4f, 0.4f));
        // With the second spent in Volleys, the turret stands two seconds without sight of the
        // player, longer than the longest first delay, so a delay that ran unsighted would show as
        // a shot.
        f.StepSeconds(1f);
        Assert.False(turret.playerVisible);
        Assert.Empty(Volleys(f, turret, 1f));

        // Only the collider goes: that is enough to let the sighting ray through.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        var seen = f.Runtime.Time.Time;
        // Long enough for four volleys at the slowest pace: 1 s for the first, then three pauses
        // of 4 s, makes 13 s.
        var times = Volleys(f, turret, 14f);
        Assert.True(turret.playerVisible);
        Assert.True(times.Count >= 4, $"{times.Count} volleys");
        // The clock was read before the step in which the turret can first see him, so the upper
        // limit has two frames of slack.
        Assert.InRange(times[0] - seen, 0.5f, 1f + 2f / 60f);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 2f, 4f + 2f / 60f);
    }

    [Fact]
    public void An_enemy_off_screen_that_sees_the_player_neither_fires_nor_starts_the_delay()
    {
        var f = new EnemyFixture();
        // The camera looks at a spot far away.
        f.CameraOn(new Vector3(200f, 0f, 200f));
        var tank = f.Enemy(Enemies_.LightTank, Vector3.Zero);
        f.Player(new Vector3(0f, 0f, 6f));
        f.Step(2);
        // Precondition of the test: without it the checks below would not be about an enemy out of
        // view.
        Assert.False(tank.mainRenderer!.IsVisible);
        // 300 frames are 5 s, far beyond the 1 s limit of the first delay; canFire would drop in
        // some frame if the delay had started.
        for (int i = 0; i < 300; i++)
        {
            f.Step();
            Assert.True(tank.canFire);
        }
        Assert.True(tank.playerVisible);
        Assert.Equal(0, tank.weapons[0].VolleysFired);
        // Its turret looks where it drives, not at the player.
        var cannon = tank.cannonRoot.Transform.Forward;
        // For unit vectors 0.99 allows about 8 degrees between the two directions.
        Assert.True(Vector3.Dot(cannon, tank.bodyDirection) > 0.99f, "the turret follows the drive");
    }

    public enum Blocker { Nothing, OtherEnemy, EnemyShell, PlayerShell, Crate, Barrel, Wall }

    /// <summary>
    /// No camera is needed, since only playerVisible is read and sighting does not depend on being
    /// on screen.
    /// </summary>
    [Theory]
    [InlineData(Blocker.Nothing, true)]
    [InlineData(Blocker.OtherEnemy, true)]
    [InlineData(Blocker.EnemyShell, true)]
    [InlineData(Blocker.PlayerShell, true)]
    [InlineData(Blocker.Crate, false)]
    [InlineData(Blocker.Barrel, false)]
    [InlineData(Blocker.Wall, false)]
    public void The_sighting_ray_passes_enemies_and_shells_but_stops_at_crates_barrels_and_walls(Blocker blocker, bool visible)
    {
        var f = new EnemyFixture();
        var turret = f.Enemy(Enemies_.Turret, Vector3.Zero);
        f.Player(new Vector3(0f, 0f, 8f));
        var between = new Vector3(0f, 0f, 4f);
        switch (blocker)
        {
            case Blocker.OtherEnemy: f.Enemy(Enemies_.Turret, between); break;
            // A plain static ball on the shell's layer, so the layer alone decides whether the ray
            // passes. Raised by its radius of 0.3, it spans heights 0 to 0.6.
            case Blocker.EnemyShell: f.OnLayer(between + new Vector3(0f, 0.3f, 0f), BattleLayers.EnemyBullet); break;
            case Blocker.PlayerShell: f.OnLayer(between + new Vector3(0f, 0.3f, 0f), BattleLayers.PlayerBullet); break;
            case Blocker.Crate: f.Crate(between); break;
            case Blocker.Barrel: f.Barrel(between); break;
            case Blocker.Wall: f.Wall(between + new Vector3(0f, 0.7f, 0f), new Vector3(2f, 1.4f, 0.3f)); break;
        }
        f.Step(2);
        Assert.Equal(visible, turret.playerVisible);
    }

    [Fact]
    public void A_heavy_tank_fires_both_guns_in_the_same_frame_and_only_the_first_is_heard()
    {
        var f = new EnemyFixture();
        f.CameraOn(Vector3.Zero);
        // Leaves the playing state while the guns' set-up is checked; f.Play() below starts the
        // fight.
        f.Gameplay.SetGameState(Gameplay.GameState.None);
        var heavy = f.Enemy(Enemies_.HeavyTank, Vector3.Zero);
        f.Player(new Vector3(0f, 0f, 7f));
        f.Step(3);
        Assert.Equal(2, heavy.weapons.Length);
        Assert.False(heavy.weapons[0].GetComponent<Engine.Audio.AudioSource>()!.mute);
        Assert.True(heavy.weapons[1].GetComponent<Engine.Audio.AudioSource>()!.mute);
        Assert.Equal(Projectiles_.Target.Player, heavy.weapons[0].target);
        Assert.Equal(Projectiles_.Target.Player, heavy.weapons[1].target);

        f.Play();
        // Up to 2 s, twice the longest first delay. The loop ends at the first volley, and
        // comparing the counters after each step catches a second gun that lags by even one frame.
        for (int i = 0; i < 120 && heavy.weapons[0].VolleysFired == 0; i++)
        {
            f.Step();
            Assert.Equal(heavy.weapons[0].VolleysFired, heavy.weapons[1].VolleysFired);
        }
        Assert.Equal(1, heavy.weapons[0].VolleysFired);
        Assert.Equal(1, heavy.weapons[1].VolleysFired);
    }

    [Fact]
    public void A_template_health_of_50_shows_a_full_bar_30_percent_after_10_points_and_dies_after_15_more()
    {
        var f = new EnemyFixture();
        var tank = f.Enemy(Enemies_.LightTank, Vector3.Zero, a => a.health = 50f);
        f.Step();
        var fill = tank.lifeBar!.thumb!;
        // Set-up halves the health but the bar keeps the template value as its maximum. 25 of 50
        // would be half a bar, yet it shows full until the first hit.
        Assert.Equal(50f, tank.lifeBar.maxHealth);
        Assert.Equal(25f, tank.health);
        Assert.Equal(1f, fill.fillAmount);

        tank.AddDamage(10f);
        // 25 - 10 leaves 15, and 15 / 50 = 0.3; measured against the starting 25 it would be 0.6.
        Assert.Equal(0.3f, fill.fillAmount, 5);
        tank.AddDamage(14f);
        Assert.True(tank.isEnemyAlive());
        Assert.Equal(0.02f, fill.fillAmount, 5);
        tank.AddDamage(1f);
        // The last point brings health to exactly 0, which already counts as dead.
        Assert.False(tank.isEnemyAlive());
        Assert.Equal(0f, fill.fillAmount);
    }

    [Fact]
    public void The_floating_bar_rides_above_the_enemy_facing_the_camera()
    {
        var f = new EnemyFixture();
        var camera = f.CameraOn(Vector3.Zero);
        var tank = f.Enemy(Enemies_.LightTank, Vector3.Zero);
        f.StepSeconds(1f);
        var bar = tank.lifeBar!.Entity;
        Assert.Same(tank.Transform, bar.Transform.Parent);
        Assert.True(bar.Transform.Position.Y > 1f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is 1
        // when the bar is turned exactly like the camera.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(camera.Transform.Rotation, bar.Transform.Rotation)), 4);
        Assert.Equal(CanvasRenderMode.WorldSpace, bar.GetComponent<Canvas>()!.renderMode);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Death_hides_and_disarms_the_enemy_blows_it_up_and_is_heard_only_with_sound_on(int soundEnabled, bool heard)
    {
        var f = new EnemyFixture();
        f.Runtime.Store.SetInt("sound_enabled", soundEnabled);
        var tank = f.Enemy(Enemies_.LightTank, Vector3.Zero);
        f.Step();
        tank.AddDamage(1000f);
        // No step has run since the hit: the checks down to the sound count need death to take
        // effect inside AddDamage.
        Assert.False(tank.GetComponent<Collider>()!.Enabled);
        Assert.All(tank.Entity.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.False(r.Enabled));
        Assert.False(tank.lifeBar!.Entity.ActiveSelf);
        Assert.NotNull(f.Scene.FindByName("TankExplosion"));
        var deathSounds = f.Sound.Played.Count(p => p.StartsWith("explosion_", StringComparison.Ordinal));
        Assert.Equal(heard ? 1 : 0, deathSounds);

        f.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, tank.GetComponent<Rigidbody>()!.Velocity);
        // 2.1 s after death the explosion is gone but the hidden tank still exists; it is
        // destroyed by 3.1 s.
        f.StepSeconds(1.1f);
        Assert.Null(f.Scene.FindByName("TankExplosion"));
        Assert.False(tank.Entity.IsDestroyed);
        f.StepSeconds(1f);
        Assert.True(tank.Entity.IsDestroyed);
    }

    [Fact]
    public void The_last_enemy_of_an_arcade_level_reports_the_count_before_its_reward()
    {
        var f = new EnemyFixture();
        var tank = f.Enemy(Enemies_.LightTank, Vector3.Zero, a => a.reward = 15);
        f.Step();
        // Set by hand, as the fixture loads no level that would count its enemies.
        f.Gameplay.enemiesLeft = 1;
        // The floating reward text is made by AddScore: look at the match at that moment.
        (int left, Gameplay.GameState state, int money)? atReward = null;
        var gameplay = f.Gameplay;
        f.Gameplay.scoreCanvasPrefab = new Template("RewardProbe", s =>
        {
            // The factory can also run to build the template's prototype, and only a copy made in
            // a live scene marks the reward.
            if (!s.IsPrototype) atReward = (gameplay.enemiesLeft, gameplay.currentGameState, gameplay.moneyScore);
            return s.CreateEntity("RewardProbe");
        });
        tank.AddDamage(1000f);
        // Had the reward come first, the probe would have seen one enemy left and a match still
        // playing.
        Assert.Equal((0, Gameplay.GameState.GameOver, 15), atReward);
        Assert.Equal(15, f.Gameplay.moneyScore);
    }

    [Fact]
    public void Two_hits_in_one_step_and_hits_after_death_count_and_pay_once()
    {
        var f = new EnemyFixture();
        var tank = f.Enemy(Enemies_.LightTank, Vector3.Zero, a => a.reward = 15);
        f.Step();
        f.Gameplay.enemiesLeft = 3;
        tank.AddDamage(40f);
        // No step separates the hits, so a guard that waited for the next frame would fail. Were
        // both paid, the count would be 1 and the money 30.
        tank.AddDamage(40f);
        Assert.Equal(2, f.Gameplay.enemiesLeft);
        Assert.Equal(15, f.Gameplay.moneyScore);
        f.Step();
        tank.AddDamage(5f);
        Assert.Equal(2, f.Gameplay.enemiesLeft);
        Assert.Equal(15, f.Gameplay.moneyScore);
        Assert.Equal(1, f.Sound.Played.Count(p => p.StartsWith("explosion_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_shells_landing_in_the_same_physics_step_destroy_the_enemy_once()
    {
        var f = new EnemyFixture();
        var tank = f.Enemy(Enemies_.Turret, Vector3.Zero, a => a.reward = 10);
        f.Step();
        f.Gameplay.enemiesLeft = 5;
        // Set after the step, so that set-up does not change it.
        tank.health = 1f;
        var shell = Content.Weapons.ShellOf(0);
        // Two shells at the same distance on either side, flying in.
        foreach (var side in new[] { -1f, 1f })
        {
            // Both start 2 units from the turret's centre and face it, so they arrive together.
            var e = f.Scene.Instantiate(shell, new Vector3(side * 2f, 0.4f, 0f), MathUtil.LookRotation(new Vector3(-side, 0f, 0f)));
            e.GetComponent<Projectiles_>()!.StartMove(Projectiles_.Target.Enemy);
        }
        f.StepSeconds(1f);
        Assert.False(tank.isEnemyAlive());
        // Both struck.
        Assert.Equal(1f - 2f * shell.PrototypeComponent<Projectiles_>()!.power, tank.health, 3);
        Assert.Equal(4, f.Gameplay.enemiesLeft);
        Assert.Equal(10, f.Gameplay.moneyScore);
    }
}
