/*
 * Runs real battles on BattleFixture and checks what hits, deaths and wins put on the screen, in
 * the speakers and in the store. A test starts the battle with a first tap, causes an event
 * itself, through Damage.Land or by raising it on the scene's BattleEvents, steps the host and
 * then reads the components that react. Timed effects are checked twice, once while they last and
 * once after they must have ended. Each test builds its own fixture, so no battle state passes
 * between them.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Combat;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Tests.Match;

/// How hits and deaths show: the player's camera shake, red edges and the arrow to the shooter; the
/// white flash of a hit enemy; the wreck a destroyed tank leaves; the scorch marks of bursts.
public sealed class HitFeedbackTests
{
    /// The yard with two turrets: one destroyed leaves the battle running.
    private static readonly string TwoTurrets = BattleFixture.YardLevel.Replace("#..A.....#", "#..A...A.#");


    /// The battle under way, its turrets holding fire so that only the test's own blows land.
    private static BattleFixture Started(bool turretFires = false)
    {
        var b = new BattleFixture(TwoTurrets, Content.BattleScene.Content.Default);
        var turrets = new List<EnemyAI>();
        b.Scene.FindObjectsOfType(turrets);
        // Must come before the first tap: the half second below already runs the battle, and a
        // turret still free to fire could hit the tank before the test takes its first readings.
        if (!turretFires) foreach (var t in turrets) t.canFire = false;
        b.FirstTap();
        b.StepSeconds(0.5f);
        return b;
    }

    [Fact]
    public void A_hit_on_the_player_shakes_the_camera_flashes_the_edges_and_points_at_the_shooter_for_a_moment()
    {
        var b = Started();
        var tank = b.Gameplay.player!.GetComponent<TankController>()!;
        var feedback = b.Hud.GetComponentInChildren<PlayerHitFeedback>()!;
        var follow = b.Gameplay.camFollow!;
        // Kept from before the blow, both to place the shooter and to prove at the end that the
        // shake moved the camera's view and not the tank.
        var at = tank.Transform.Position;
        Assert.False(feedback.IsFlashing);

        // A shot from the tank's right (+X).
        Damage.Land(b.Scene, tank, 5f, at + new Vector3(8f, 0.5f, 0f));
        b.Host.Step();
        Assert.True(follow.IsShaking);
        Assert.True(feedback.IsFlashing && feedback.ShowsArrow);
        var arrow = b.Hud.Transform.Find("IngamePanel")!.Find("HitFeedback")!.Find("HitArrow")!;
        var arrowAt = arrow.Entity.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Center;
        var tankOnScreen = b.Runtime.Rendering.MainCamera!.WorldToScreenPoint(at);
        var source = b.Runtime.Rendering.MainCamera!.WorldToScreenPoint(at + new Vector3(8f, 0f, 0f));
        // Both directions start at the tank's place on the screen, so the camera's angle cancels
        // out. The dot product of two unit vectors is the cosine of the angle between them: above
        // 0.95 means the arrow lies within about 18 degrees of the shooter.
        var towards = Vector2.Normalize(new Vector2(source.X - tankOnScreen.X, source.Y - tankOnScreen.Y));
        var arrowDir = Vector2.Normalize(arrowAt - new Vector2(tankOnScreen.X, tankOnScreen.Y));
        Assert.True(Vector2.Dot(towards, arrowDir) > 0.95f, $"arrow {arrowDir}, source {towards}");

        // One second is the upper limit for shake, red edges and arrow together.
        b.StepSeconds(1f);
        Assert.False(follow.IsShaking);
        Assert.False(feedback.IsFlashing || feedback.ShowsArrow);
        Assert.Equal(at, tank.Transform.Position);
    }

    [Fact]
    public void Hits_on_enemies_and_props_leave_the_players_view_still()
    {
        var b = Started();
        var enemy = b.Scene.FindObjectOfType<EnemyAI>()!;
        Damage.Land(b.Scene, enemy, 1f, Vector3.Zero);
        b.Host.Step();
        Assert.False(b.Gameplay.camFollow!.IsShaking);
        Assert.False(b.Hud.GetComponentInChildren<PlayerHitFeedback>()!.IsFlashing);
    }

    [Fact]
    public void A_hit_enemy_flashes_white_for_a_moment_and_gets_its_own_colours_back()
    {
        var b = Started();
        var enemy = b.Scene.FindObjectOfType<EnemyAI>()!;
        var flash = enemy.GetComponent<HitFlash>()!;
        // Picks a lit part that does not glow by itself. Black is then the known starting
        // emission, so the rise during the flash and the return to black afterwards can both be
        // measured on it.
        var hull = enemy.Entity.GetComponentsInChildren<MeshRenderer>()
            .First(r => !r.Material.Unlit && r.Material.Emission == Color.Black);

        Damage.Land(b.Scene, enemy, 1f, Vector3.Zero);
        // Read without a step in between: the blow itself has to start the flash, not the next
        // frame.
        Assert.True(flash.IsFlashing);
        Assert.True(hull.Material.Emission.R > 0.5f);
        b.StepSeconds(0.2f);
        Assert.False(flash.IsFlashing);
        Assert.Equal(Color.Black, hull.Material.Emission);
    }

    [Fact]
    public void A_destroyed_enemy_leaves_a_charred_wreck_without_a_collider_that_smokes_then_sinks_away()
    {
        var b = Started();
        var enemy = b.Scene.FindObjectOfType<EnemyAI>()!;
        var at = enemy.Transform.Position;
        // Far more damage than a turret's health, so one blow destroys it. Its position is read
        // beforehand because the wreck must stand exactly there.
        Damage.Land(b.Scene, enemy, 1e6f, Vector3.Zero);
        b.Host.Step();

        var wreck = b.Scene.FindObjectOfType<Wreck>()!;
        Assert.NotNull(wreck);
        Assert.Equal(at, wreck.Transform.Position);
        // Switched-off colliders count too, so one that is merely disabled also fails.
        Assert.Empty(wreck.Entity.GetComponentsInChildren<Collider>(includeInactive: true));
        var parts = wreck.Entity.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.True(p.Material.Color.R < 0.25f && p.Material.Color.G < 0.25f, "charred"));
        Assert.True(wreck.Entity.GetComponentInChildren<ParticleSystem>()!.IsEmitting);

        // Ends 0.3 seconds into the sinking. The full sinking time added below then passes its end
        // by the same 0.3 seconds, when the wreck must be gone. Both times come from the wreck, so
        // tuning them does not break the test.
        b.StepSeconds(wreck.smokeSeconds + 0.3f);
        Assert.True(wreck.Transform.Position.Y < at.Y, "sinking");
        b.StepSeconds(wreck.sinkSeconds);
        Assert.Null(b.Scene.FindObjectOfType<Wreck>());
    }

    [Fact]
    public void Bursts_leave_scorch_marks_on_the_ground_from_a_bounded_pool_that_fade_away()
    {
        var b = Started();
        var marks = b.Scene.FindObjectOfType<ScorchMarks>()!;
        var events = BattleEvents.Of(b.Scene);
        // Raising the event stands in for a shell, and the count is read with no step between, so
        // marks must be laid while the event is handled. Only the height differs between these two
        // bursts.
        events.RaiseBurst(new ShellBurst(new Vector3(1f, 0.3f, 1f), 1f));
        events.RaiseBurst(new ShellBurst(new Vector3(1f, 5f, 1f), 1f)); // in the air: no mark
        Assert.Equal(1, marks.ActiveCount);

        // No time passes in the loop, so no mark can fade and only the pool limits the count. The
        // pool must hold no more than the 501 ground bursts raised here, or it would never fill.
        for (int i = 0; i < 500; i++) events.RaiseBurst(new ShellBurst(new Vector3(i % 7, 0.2f, i % 5), 1f));
        Assert.Equal(marks.poolSize, marks.ActiveCount);

        b.StepSeconds(marks.lifetime + 0.5f);
        Assert.Equal(0, marks.ActiveCount);
    }

    [Fact]
    public void A_real_shell_bursting_on_the_ground_leaves_a_mark()
    {
        var b = Started(turretFires: true);
        var marks = b.Scene.FindObjectOfType<ScorchMarks>()!;
        var tank = b.Gameplay.player!.GetComponent<TankController>()!;
        // Turret A of the yard fires at the tank; give it time to land a few shots.
        b.StepSeconds(8f);
        // Checked first so that a turret which never hit is reported as such, and not as a missing
        // scorch mark.
        Assert.True(tank.Health.Current < tank.Health.Maximum, "the turret never hit");
        Assert.True(marks.ActiveCount > 0);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Hits_on_fighters_clank_and_ricochets_ping_once_per_moment_when_sound_is_on(int soundEnabled, bool heard)
    {
        var b = Started();
        // Written when the battle is already running, so the setting has to be looked up when a
        // sound is due and not just once at the start.
        Game.Profile.ProfileKeys.SoundEnabled.Set(b.Runtime.Store, soundEnabled);
        var sounds = b.Scene.FindObjectOfType<ImpactSounds>()!;
        var enemy = b.Scene.FindObjectOfType<EnemyAI>()!;
        var events = BattleEvents.Of(b.Scene);
        var before = sounds.Played; // the first tap's own volley may already have pinged off the walls
        // Gives the opening volley time to land and its sounds to pass, so that the count taken
        // next is a steady baseline.
        b.StepSeconds(1f);
        before = sounds.Played;

        // A beam's blows come every frame: one clank per gap, not one per frame.
        for (int i = 0; i < 6; i++)
        {
            Damage.Land(b.Scene, enemy, 0.1f, Vector3.Zero);
            b.Host.Step();
        }
        events.RaiseBounce(Vector3.Zero);
        // Six blows in six successive frames make one clank, and the bounce adds one ping: 2. The
        // ping follows the last blow at once, so the clank's gap must not swallow it.
        var expected = heard ? 2 : 0;
        Assert.Equal(expected, sounds.Played - before);
    }
}

/// Floating labels (enemy life bars, rewards) and the HUD's panels.
public sealed class WorldLabelTests
{
    [Fact]
    public void A_floating_label_is_drawn_before_every_hud_panel_and_fades_out_under_one()
    {
        var b = new BattleFixture();
        b.FirstTap();
        var enemy = b.Scene.FindObjectOfType<EnemyAI>()!;
        enemy.canFire = false;
        b.Host.Step();
        var bar = enemy.lifeBar!.Entity.GetComponentInParent<Engine.UI.Canvas>()!;
        Assert.True(bar.IsWorldSpace);

        // Draw order: every node of a world canvas comes before every node of the HUD.
        var nodes = b.Runtime.UI.Layout(new Vector2(1280f, 720f)).Nodes;
        // Starts below any index, so a layout without world nodes fails the check. The loop keeps
        // the last world index and the first HUD index: world nodes at 0 to 3 and HUD nodes from 4
        // pass, a world node at 5 would not.
        var lastWorld = -1;
        var firstHud = int.MaxValue;
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Canvas.IsWorldSpace) lastWorld = i;
            else firstHud = Math.Min(firstHud, i);
        }
        Assert.True(lastWorld >= 0 && lastWorld < firstHud, $"world nodes up to {lastWorld}, HUD from {firstHud}");

        // A reward label out in the open shows; one that rises under the enemy counter fades away.
        var camera = b.Runtime.Rendering.MainCamera!;
        // Finds the ground point (height 0) seen at a pixel by solving origin.Y + t * direction.Y
        // = 0 for t. From height 10 with a direction Y of -0.5, t is 20. The ray must not run
        // level, or the division fails.
        Vector3 GroundUnder(Vector2 pixel)
        {
            var ray = camera.ScreenPointToRay(pixel);
            return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        }
        var counter = b.Hud.Transform.Find("IngamePanel")!.Find("Enemies")!.Entity.GetComponent<Engine.UI.RectTransform>()!;
        // Placed in the world so that the camera projects it onto the middle of the enemy counter.
        // The second label differs only in its place, so the panel above it is what explains the
        // fade.
        var hidden = b.Scene.Instantiate(Content.HudScoreCanvas.Template, GroundUnder(counter.GetScreenRect().Center), Quaternion.Identity);
        var shown = b.Scene.Instantiate(Content.HudScoreCanvas.Template, GroundUnder(BattleFixture.OpenGround), Quaternion.Identity);
        b.StepSeconds(0.3f);
        Assert.Equal(0f, hidden.GetComponent<Engine.UI.Panel>()!.alpha);
        Assert.Equal(1f, shown.GetComponent<Engine.UI.Panel>()!.alpha);
        Assert.Equal(1f, bar.Entity.GetComponent<Engine.UI.Panel>()!.alpha);
    }
}

/// A level played from a file: its victory page says the money is not paid.
public sealed class CustomLevelResultTests
{
    [Fact]
    public void The_victory_of_a_level_from_a_file_shows_its_total_as_not_paid_and_pays_nothing()
    {
        var b = new BattleFixture();
        // Set before the battle starts, so it holds when the turret's death ends the match.
        b.Gameplay.customLevel = true;
        b.FirstTap();
        Damage.Land(b.Scene, b.Scene.FindObjectOfType<EnemyAI>()!, 1e6f, Vector3.Zero);
        b.StepSeconds(3f);
        // Guards the checks below: the money would also be 0 if the match had not ended yet.
        Assert.Equal(Gameplay.GameState.GameOver, b.Gameplay.currentGameState);
        Assert.Equal(Gameplay.CustomLevelTotal, b.Hud.totalText!.text);
        Assert.Equal(0, Game.Profile.ProfileKeys.Money.Get(b.Runtime.Store));
    }
}
