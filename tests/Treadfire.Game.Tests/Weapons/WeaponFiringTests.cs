/*
 * Checks how a TankWeapon fires when StartFire is called by hand or once per frame. Armed builds
 * the battle fixture, sets the series length and reload time, and returns a Trigger that is not
 * yet holding. Tests then either let the Trigger fire while the fixture steps, or call StartFire
 * directly and look at the result before any further frame. Between them they cover the series and
 * reload cycle, the game state gate, the shells, flashes and sound of a volley, and the power
 * upgrade.
 */
using Treadfire.Engine.Core;
using Treadfire.Game.Match;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Tank;
using Treadfire.Game.Tests.Projectiles;
using Treadfire.Game.Weapons;
using static Treadfire.Game.Weapons.WeaponManager;

namespace Treadfire.Game.Tests.Weapons;

[Collection(BattleSingletons.Name)]
public sealed class WeaponFiringTests
{
    /// Pulls the trigger of a weapon in every Update, like the player's tank does while the user aims.
    private sealed class Trigger : Behaviour
    {
        public TankWeapon weapon = null!;
        public bool holding = true;
        public readonly List<long> volleyFrames = new();

        protected override void Update()
        {
            if (!holding) return;
            // StartFire may do nothing, during a reload for example, so a frame is recorded only
            // when the volley count moved.
            var before = weapon.VolleysFired;
            weapon.StartFire();
            if (weapon.VolleysFired != before) volleyFrames.Add(Time.FrameCount);
        }
    }

    private static (FiringFixture f, TankWeapon weapon, Trigger trigger) Armed(WeaponName name, int maxShootsInRow, float reloadTime)
    {
        var f = new FiringFixture();
        var weapon = f.Weapon(name);
        weapon.maxShootsInRow = maxShootsInRow;
        weapon.reloadTime = reloadTime;
        var trigger = f.Scene.CreateEntity("Trigger").AddComponent<Trigger>();
        trigger.weapon = weapon;
        // Must be off before the step below, or the set-up frame could already use up a volley and
        // every count would start one short.
        trigger.holding = false;
        f.Step(); // the weapon's own set-up runs before its first frame
        return (f, weapon, trigger);
    }

    [Fact]
    public void Fed_every_frame_it_fires_a_series_on_consecutive_frames_then_waits_the_reload()
    {
        var (f, _, trigger) = Armed(WeaponName.ClassicGun, maxShootsInRow: 3, reloadTime: 0.7f);
        trigger.holding = true;
        f.StepSeconds(1.5f);

        var v = trigger.volleyFrames;
        // Six volleys make two full series, which the indexing below needs.
        Assert.True(v.Count >= 6, $"only {v.Count} volleys in 1.5 s");
        Assert.Equal(new[] { v[0], v[0] + 1, v[0] + 2 }, v.Take(3));
        // Nothing during the reload, then the next series, again on consecutive frames.
        var pause = (v[3] - v[2]) / 60f;
        // At 60 frames a second 0.7 s is 42 frames; the upper bound leaves room for up to 44, as
        // the reload can only end on a frame.
        Assert.InRange(pause, 0.7f, 0.7f + 2.5f / 60f);
        Assert.Equal(new[] { v[3], v[3] + 1, v[3] + 2 }, v.Skip(3).Take(3));
    }

    [Fact]
    public void A_series_broken_off_keeps_its_count_and_ends_with_the_next_single_volley()
    {
        var (f, weapon, trigger) = Armed(WeaponName.ClassicGun, maxShootsInRow: 3, reloadTime: 0.7f);
        trigger.holding = true;
        // Two frames fire two of the three volleys, leaving one.
        f.Step(2);
        trigger.holding = false;
        weapon.StopFire();
        Assert.Equal(1, weapon.shootsToReload);
        // Much longer than the 0.7 s reload, so a count refilled by mere waiting would show here.
        f.StepSeconds(2f);
        Assert.Equal(1, weapon.shootsToReload);
        Assert.False(weapon.isReloading);

        // This third volley brings the count to zero, which starts the reload and refills the
        // count to 3 at once, not when the reload ends.
        weapon.StartFire();
        Assert.True(weapon.isReloading);
        Assert.Equal(3, weapon.shootsToReload);

        // Stopping a shell weapon does not cut its reload short either.
        weapon.StopFire();
        weapon.StartFire();
        // Two volleys from the trigger and one by hand; the last StartFire fell within the reload
        // and added none.
        Assert.Equal(3, weapon.VolleysFired);
    }

    [Theory]
    [InlineData(Gameplay.GameState.Paused)]
    [InlineData(Gameplay.GameState.GameOver)]
    [InlineData(Gameplay.GameState.None)]
    public void Outside_play_it_neither_fires_nor_counts(Gameplay.GameState state)
    {
        var (f, weapon, trigger) = Armed(WeaponName.ClassicGun, maxShootsInRow: 3, reloadTime: 0.7f);
        f.Gameplay.SetGameState(state);
        trigger.holding = true;
        f.Step(10);
        Assert.Empty(trigger.volleyFrames);
        Assert.Equal(3, weapon.shootsToReload);
        Assert.Equal(0, f.Count<BounceBullet>());

        // The trigger is still held, so the first frame back in play fires. An attempt counted or
        // a reload begun while outside play would have held it back.
        f.Gameplay.SetGameState(Gameplay.GameState.Playing);
        f.Step();
        Assert.Single(trigger.volleyFrames);
    }

    [Fact]
    public void Three_start_points_give_three_shells_each_along_its_own_heading_and_one_sound()
    {
        var (f, weapon, _) = Armed(WeaponName.SpreadGun, maxShootsInRow: 2, reloadTime: 0.9f);
        Assert.Equal(3, weapon.bulletStartPoints.Length);
        weapon.StartFire();
        Assert.Equal(new[] { "shot_spread" }, f.Sound.Played);

        // Looked up before any step, while the shells still stand where they were launched.
        var shells = new List<BounceBullet>();
        f.Scene.FindObjectsOfType(shells);
        Assert.Equal(3, shells.Count);
        for (int i = 0; i < 3; i++)
        {
            var point = weapon.bulletStartPoints[i].Transform;
            // Matched by position, so the order in which the scene lists the shells does not
            // matter. Single also fails if two shells share a start point.
            var shell = shells.Single(s => System.Numerics.Vector3.Distance(s.Transform.Position, point.Position) < 1e-4f);
            // For unit vectors this allows less than one degree between the headings.
            Assert.True(System.Numerics.Vector3.Dot(shell.Transform.Forward, point.Forward) > 0.9999f);
            Assert.Equal(BaseBullet.Target.Enemy, shell.LaunchedAgainst);
        }
        // One flash per flash point, gone after 0.1 s.
        Assert.Equal(3, f.Scene.Entities.Count(e => e.Name.StartsWith("MuzzleFlash_", StringComparison.Ordinal) && e.IsAlive));
        f.StepSeconds(0.15f);
        // Counts without the IsAlive filter used above, so the flashes must have left the scene's
        // list and not merely be marked dead.
        Assert.Equal(0, f.Scene.Entities.Count(e => e.Name.StartsWith("MuzzleFlash_", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_shot_is_heard_only_while_sound_is_on_at_that_moment(int soundEnabled, int heard)
    {
        var (f, weapon, _) = Armed(WeaponName.ClassicGun, maxShootsInRow: 3, reloadTime: 0.7f);
        // Written after the weapon's set-up has run, so a setting read only once at set-up would
        // fail the muted case. The shell is expected either way.
        f.Runtime.Store.SetInt("sound_enabled", soundEnabled);
        weapon.StartFire();
        Assert.Equal(heard, f.Sound.Count("shot_cannon"));
        Assert.Equal(1, f.Count<BounceBullet>());
    }

    /// <summary>
    /// The shell's base power is 20, so 30 percent gives 20 + 6 = 26 and 70 percent gives 20 + 14 =
    /// 34. If the second call added to the first, 30 percent would end at 32.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(30f, 26f)]
    [InlineData(70f, 34f)]
    public void The_power_upgrade_adds_its_share_of_the_template_power_to_every_shell(float percent, float expected)
    {
        var (f, weapon, _) = Armed(WeaponName.ClassicGun, maxShootsInRow: 3, reloadTime: 0.7f);
        weapon.SetPowerUpgrade(percent);
        weapon.SetPowerUpgrade(percent); // set, not added up
        weapon.StartFire();
        var shell = f.Scene.FindObjectOfType<BounceBullet>()!;
        Assert.Equal(expected, shell.power, 4);
    }
}
