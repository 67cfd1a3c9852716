/*
 * Checks desktop mouse aiming and the ways a frozen battle is started. In the first class a test
 * puts the pointer, a finger or a pad stick somewhere, steps the host, and then reads the turret's
 * yaw, the aim ring and the start and stop counts of a RecordingWeapon. Yaw counts from +Z through
 * +X, so +X is 90 degrees, -Z 180 and -X 270. The second class uses a whole battle that begins in
 * the None state and looks at the game state, the bullets in the scene and the start prompt after
 * one key or tap.
 */
using System.Numerics;
using Treadfire.Engine.Input;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Tank;

/// The desktop's mouse on top of the touch rule: hovering aims without firing, a held button fires at
/// the hovered point, a ring marks it; touches keep aiming-is-firing.
public sealed class MouseAimTests
{
    /// <summary>
    /// Puts the fixture into play with control scheme 0, the one with a drive stick and touch
    /// aiming.
    /// </summary>
    private static TankFixture Started(RecordingWeapon gun)
    {
        var f = new TankFixture(controls: 0, gun);
        f.StartPlay();
        return f;
    }

    [Fact]
    public void Hovering_without_a_button_turns_the_turret_to_the_cursor_without_firing_and_marks_the_point()
    {
        var gun = new RecordingWeapon();
        var f = Started(gun);
        var target = new Vector3(3f, 0f, 0f);
        f.Input.Pointer = f.ScreenOf(target);
        f.Host.Step(2);
        Assert.Equal(90f, f.CannonYaw, 1);
        Assert.Equal(0, gun.Starts);
        var ring = f.Tank.AimRing!;
        Assert.True(ring.IsShown);
        // The ring's height is flattened first, so only its place on the ground has to match, to
        // within 0.05 units.
        Assert.True(Vector3.Distance(target, ring.Transform.Position with { Y = 0f }) < 0.05f);

        // The cursor moves on: the turret follows, still without a shot.
        f.Input.Pointer = f.ScreenOf(new Vector3(0f, 0f, -3f));
        f.Host.Step();
        Assert.Equal(180f, f.CannonYaw, 1);
        Assert.Equal(0, gun.Starts);
    }

    /// <summary>
    /// The weapon is started once in each frame the button is held, so three frames give three
    /// starts, and none follow in the frames after letting go.
    /// </summary>
    [Fact]
    public void Holding_the_button_fires_at_the_hovered_point_and_letting_go_stops()
    {
        var gun = new RecordingWeapon();
        var f = Started(gun);
        f.Input.Pointer = f.ScreenOf(new Vector3(-3f, 0f, 0f));
        f.Host.Step();
        f.Input.MouseLeft = true;
        f.Host.Step(3);
        Assert.Equal(270f, f.CannonYaw, 1);
        Assert.Equal(3, gun.Starts);
        f.Input.MouseLeft = false;
        // Stops may already have been counted before the button is released, so only an increase
        // is asked for.
        var stops = gun.Stops;
        f.Host.Step();
        Assert.True(gun.Stops > stops);
        f.Host.Step(5);
        Assert.Equal(3, gun.Starts);
    }

    /// <summary>
    /// The same pointer position that turns a desktop turret must be ignored once TouchScreen is
    /// set. The finger then aims and fires within a single frame.
    /// </summary>
    [Fact]
    public void On_a_touch_screen_hovering_does_nothing_and_a_touch_still_aims_and_fires()
    {
        var gun = new RecordingWeapon();
        var f = Started(gun);
        f.Runtime.Input.TouchScreen = true;
        var before = f.CannonYaw;
        f.Input.Pointer = f.ScreenOf(new Vector3(3f, 0f, 0f));
        f.Host.Step(2);
        Assert.Equal(before, f.CannonYaw, 3);
        // Without hovering the ring may not have been created at all, which is as good as hidden.
        Assert.True(f.Tank.AimRing is null || !f.Tank.AimRing.IsShown);

        f.Input.Fingers[1] = f.ScreenOf(new Vector3(0f, 0f, -3f));
        f.Host.Step();
        Assert.Equal(180f, f.CannonYaw, 1);
        Assert.Equal(1, gun.Starts);
    }

    /// <summary>
    /// The cursor lies over a control here, not over the battlefield, so the turret must stay at
    /// the yaw taken from the point before.
    /// </summary>
    [Fact]
    public void Hovering_over_the_drive_stick_leaves_the_turret_and_hides_the_ring()
    {
        var gun = new RecordingWeapon();
        var f = Started(gun);
        f.Input.Pointer = f.ScreenOf(new Vector3(3f, 0f, 0f));
        f.Host.Step();
        var yaw = f.CannonYaw;
        f.Input.Pointer = f.CentreOf(f.Drive);
        f.Host.Step();
        Assert.Equal(yaw, f.CannonYaw, 3);
        Assert.False(f.Tank.AimRing!.IsShown);
    }

    /// <summary>
    /// The second point lies at 180 degrees and the turret already stands near 90, so an unchanged
    /// yaw proves that the cursor was not followed.
    /// </summary>
    [Fact]
    public void While_paused_hovering_leaves_the_turret_alone()
    {
        var gun = new RecordingWeapon();
        var f = Started(gun);
        f.Input.Pointer = f.ScreenOf(new Vector3(3f, 0f, 0f));
        f.Host.Step();
        var yaw = f.CannonYaw;
        f.Gameplay.SetGameState(Game.Match.Gameplay.GameState.Paused);
        f.Input.Pointer = f.ScreenOf(new Vector3(0f, 0f, -3f));
        f.Host.Step();
        Assert.Equal(yaw, f.CannonYaw, 3);
        Assert.False(f.Tank.AimRing!.IsShown);
    }

    /// <summary>
    /// Cursor and pad disagree on purpose: the cursor asks for 90 degrees and the stick for 180.
    /// Stick aiming turns the turret gradually, hence 60 frames and a comparison in whole degrees.
    /// </summary>
    [Fact]
    public void A_gamepad_aiming_hides_the_ring_and_owns_the_turret()
    {
        var gun = new RecordingWeapon();
        var f = Started(gun);
        f.Input.Pointer = f.ScreenOf(new Vector3(3f, 0f, 0f));
        f.Host.Step();
        f.Input.Gamepad = true;
        f.Input.RightStick = new Vector2(0f, -1f);
        f.Host.Step(60);
        Assert.False(f.Tank.AimRing!.IsShown);
        Assert.Equal(180f, f.CannonYaw, 0);
    }
}

/// Starting a frozen battle from the desktop: the keys that start it, the words that say so, and that
/// the starting input starts the battle and nothing more.
public sealed class BattleStartTests
{
    /// <summary>
    /// Starting means both leaving None and letting time run, so the scale has to be 1 as well.
    /// </summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.W)]
    [InlineData(Key.Up)]
    public void A_key_starts_the_frozen_battle(Key key)
    {
        var b = new BattleFixture();
        Assert.Equal(Game.Match.Gameplay.GameState.None, b.Gameplay.currentGameState);
        b.PressKey(key);
        Assert.Equal(Game.Match.Gameplay.GameState.Playing, b.Gameplay.currentGameState);
        Assert.Equal(1f, b.TimeScale);
    }

    [Fact]
    public void Other_keys_leave_it_frozen()
    {
        var b = new BattleFixture();
        b.PressKey(Key.Q);
        Assert.Equal(Game.Match.Gameplay.GameState.None, b.Gameplay.currentGameState);
    }

    /// <summary>
    /// Half a second is stepped after the key so that a shot delayed by some frames would be
    /// noticed too.
    /// </summary>
    [Fact]
    public void Space_starts_the_battle_and_fires_nothing()
    {
        var b = new BattleFixture();
        b.PressKey(Key.Space);
        b.StepSeconds(0.5f);
        Assert.Null(b.Scene.FindObjectOfType<BaseBullet>());
    }

    [Fact]
    public void The_starting_click_starts_the_battle_and_fires_nothing_in_its_frame()
    {
        var b = new BattleFixture();
        b.Tap(BattleFixture.OpenGround);
        b.StepSeconds(0.5f);
        Assert.Equal(Game.Match.Gameplay.GameState.Playing, b.Gameplay.currentGameState);
        Assert.Null(b.Scene.FindObjectOfType<BaseBullet>());
    }

    /// <summary>
    /// The wording depends on the touch flag the battle is built with, and the comparison is exact,
    /// so a change of the prompt has to be repeated here.
    /// </summary>
    [Theory]
    [InlineData(false, "CLICK OR PRESS SPACE TO START")]
    [InlineData(true, "TAP TO START")]
    public void The_start_prompt_speaks_of_clicks_on_the_desktop_and_taps_on_a_touch_screen(bool touch, string prompt)
    {
        var b = new BattleFixture(touchScreen: touch);
        Assert.Equal(prompt, b.Hud.startText!.text);
    }
}
