/*
 * Fires the lightning gun in a simulated battle and checks its aim, beam, damage, push, glow,
 * flash, sound and allocation. A test creates a FiringFixture, places a target if it needs one,
 * gets a ready weapon from Gun, then drives frames with Hold and reads the results off the gun,
 * the target or the runtime. The trigger belongs to the TankWeapon, while beam state and renderers
 * belong to the Volter in its children. One call to StartFire must come before each stepped frame,
 * so frame counts translate directly into damage.
 */
using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;
using static Treadfire.Game.Projectiles.BaseBullet;
using Treadfire.Testing;

namespace Treadfire.Game.Tests.Projectiles;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// classes in it that use the same battle singletons.
/// </summary>
[Collection(BattleSingletons.Name)]
public sealed class VolterTests
{
    /// <summary>
    /// Weapon and enemies share this height, so a beam running level along +Z meets them.
    /// </summary>
    private const float Y = 0.5f;

    /// A lightning weapon from the registry standing at the origin, looking along +Z, set up and ready.
    private static (TankWeapon weapon, Volter gun) Gun(FiringFixture f, Target side = Target.Enemy, float? power = null)
    {
        var weapon = f.Weapon(WeaponManager.WeaponName.Laser, new Vector3(0f, Y, 0f));
        // Side and power are assigned before the first step, so that frame already runs with them.
        // A null power leaves the value the weapon was created with.
        weapon.target = side;
        var gun = weapon.GetComponentInChildren<Volter>()!;
        if (power is { } p) gun.power = p;
        f.Step();
        return (weapon, gun);
    }

    /// Holds the trigger for <paramref name="frames"/> frames, the way a tank calls StartFire every frame.
    private static void Hold(FiringFixture f, TankWeapon weapon, int frames)
    {
        // StartFire comes before Step, so each pass is one firing frame: at power 1, three passes
        // cost a target 3 hit points. The trigger is not released at the end; a test that needs
        // that calls StopFire itself.
        for (int i = 0; i < frames; i++)
        {
            weapon.StartFire();
            f.Step();
        }
    }

    [Fact]
    public void The_gun_shoots_along_the_barrel_from_the_weapon_tip()
    {
        var f = new FiringFixture();
        var (_, gun) = Gun(f);
        // The barrel direction is the gun's own downward axis, so negated Up has to have a Z of 1,
        // compared to four decimals.
        Assert.Equal(Vector3.UnitZ.Z, (-gun.Transform.Up).Z, 4);
        Assert.False(gun.line!.Enabled);
        Assert.False(gun.hitRender!.Enabled);
        Assert.False(gun.FlashRenderer!.Enabled);
    }

    [Fact]
    public void At_power_1_the_beam_takes_1_hit_point_per_frame_and_draws_a_fresh_jagged_line_to_the_hit()
    {
        var f = new FiringFixture();
        var enemy = f.Enemy(new Vector3(0f, Y, 6f));
        var (weapon, gun) = Gun(f, power: 1f);

        Hold(f, weapon, 60);
        // Sixty frames at 1 point each leave 40 of the enemy's 100. Damage counted by seconds
        // instead of frames would miss this by far.
        Assert.Equal(100f - 60f, enemy.health);

        var line = gun.line!;
        Assert.True(line.Enabled);
        Assert.True(gun.hitRender!.Enabled);
        // With more than four points, the middle index read below is a kink between the two ends.
        // The ends stay put while the beam rests on a still target, so they could not show the
        // redraw.
        Assert.True(line.PositionCount > 4);
        var muzzle = weapon.Entity.Transform.Find("BulletStartPoint")!.Position;
        Assert.Equal(muzzle, line.GetPosition(0));
        var end = line.GetPosition(line.PositionCount - 1);
        Assert.Equal(6f - 0.5f, end.Z, 3); // the enemy's near face
        Assert.Equal(end, gun.hitPoint!.Transform.Position);

        // Redrawn every frame: the kinks move.
        var middle = line.GetPosition(line.PositionCount / 2);
        Hold(f, weapon, 1);
        Assert.NotEqual(middle, line.GetPosition(line.PositionCount / 2));
        var scale = gun.hitEffect!.Transform.LocalScale;
        Assert.InRange(scale.X, gun.hitEffectScaleMin, gun.hitEffectScaleMax);
        Assert.InRange(scale.Z, gun.hitEffectScaleMin, gun.hitEffectScaleMax);
    }

    [Theory]
    [InlineData(Target.Enemy, "Enemy", true)]
    [InlineData(Target.Enemy, "Player", false)]
    [InlineData(Target.Player, "Player", true)]
    [InlineData(Target.Player, "Enemy", false)]
    [InlineData(Target.Enemy, "Crate", true)]
    [InlineData(Target.Player, "Crate", true)]
    [InlineData(Target.Enemy, "Barrel", true)]
    [InlineData(Target.Player, "Barrel", true)]
    public void The_beam_spares_its_own_side_and_hurts_crates_and_barrels_from_both(Target side, string victim, bool hurt)
    {
        var f = new FiringFixture();
        // The delegate reads the health anew at each call, so one assertion serves four victim
        // types whose health lives in differently named fields.
        Func<float> health;
        switch (victim)
        {
            case "Enemy":
                var enemy = f.Enemy(new Vector3(0f, Y, 5f));
                health = () => enemy.health;
                break;
            case "Player":
                var tank = f.SpawnPlayer(FiringFixture.TestTank(), new Vector3(0f, Y, 5f));
                health = () => tank.health;
                break;
            case "Crate":
                var crate = f.Scene.Instantiate(Props.Crate, new Vector3(0f, 0.75f, 5f), Quaternion.Identity).GetComponent<BreakableObject>()!;
                health = () => crate.hp;
                break;
            default:
                var barrel = f.Scene.Instantiate(Props.Barrel, new Vector3(0f, 0.6f, 5f), Quaternion.Identity).GetComponent<ExplosiveBarrel>()!;
                health = () => barrel.hp;
                break;
        }
        var (weapon, gun) = Gun(f, side, power: 1f);
        var before = health();
        Hold(f, weapon, 3);
        // A victim that can be hurt loses exactly 3 for three frames at power 1; a spared one
        // keeps its exact starting value.
        Assert.Equal(hurt ? before - 3f : before, health());
        // True for spared victims as well: the beam still stops at a body of its own side and only
        // the damage is withheld.
        Assert.True(gun.IsHitting);
    }

    [Fact]
    public void A_loose_body_in_the_beam_is_pushed_along_it_in_every_frame()
    {
        var f = new FiringFixture();
        var box = f.Scene.CreateEntity("LooseBox");
        box.Transform.Position = new Vector3(0f, Y, 5f);
        var body = box.AddComponent<Rigidbody>();
        // Without gravity the box stays at beam height, and any speed it gains comes from the
        // beam.
        body.UseGravity = false;
        body.Mass = 1f;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var (weapon, _) = Gun(f);

        Hold(f, weapon, 30);
        Assert.True(body.Velocity.Z > 1f, $"velocity {body.Velocity}");
        // The push must follow the beam, so hardly any sideways speed is allowed.
        Assert.True(MathF.Abs(body.Velocity.X) < 0.05f);
        Assert.True(box.Transform.Position.Z > 5.2f);
        // Still being pushed: the speed keeps growing while the beam rests on it.
        var speed = body.Velocity.Z;
        Hold(f, weapon, 15);
        Assert.True(body.Velocity.Z > speed);
    }

    [Fact]
    public void Aimed_at_empty_space_there_is_no_line_and_no_hit_but_the_glow_flickers_and_the_sound_loops()
    {
        var f = new FiringFixture();
        var (weapon, gun) = Gun(f);
        var source = weapon.GetComponent<AudioSource>()!;
        // Collects the distinct glow scales. More than 5 different ones in 10 frames proves the
        // flicker without demanding a new value in every frame.
        var scales = new HashSet<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            Hold(f, weapon, 1);
            scales.Add(gun.blueGlow!.Transform.LocalScale);
            Assert.InRange(gun.blueGlow.Transform.LocalScale.X, 0.1f, 0.4f);
        }
        Assert.True(scales.Count > 5);
        Assert.False(gun.line!.Enabled);
        Assert.False(gun.hitRender!.Enabled);
        Assert.False(gun.IsHitting);
        Assert.True(source.IsPlaying);
        Assert.True(source.loop);
        // Started once, not once per frame.
        Assert.Equal(1, f.Sound.Count("lightning_loop"));
    }

    [Fact]
    public void Releasing_fire_stops_sound_and_line_at_once_and_the_flash_0_08_s_later()
    {
        var f = new FiringFixture();
        f.Enemy(new Vector3(0f, Y, 5f));
        var (weapon, gun) = Gun(f);
        var source = weapon.GetComponent<AudioSource>()!;
        Hold(f, weapon, 20);
        Assert.True(source.IsPlaying);
        Assert.True(gun.line!.Enabled);
        Assert.True(gun.FlashRenderer!.Enabled);

        weapon.StopFire();
        f.Step();
        Assert.False(source.IsPlaying);
        Assert.False(gun.line.Enabled);
        Assert.False(gun.hitRender!.Enabled);
        // The glow returns to a fixed resting scale on release instead of freezing at its last
        // random size.
        Assert.Equal(new Vector3(0.25f, 0.25f, 1f), gun.blueGlow!.Transform.LocalScale);
        Assert.True(gun.FlashRenderer.Enabled);

        // 4 frames are 0.067 s after the last firing frame: still lit; the 5th, at 0.083 s, puts it out.
        f.Step(3);
        Assert.True(gun.FlashRenderer.Enabled);
        Assert.Equal(1, gun.PendingFlashHides);
        f.Step();
        Assert.False(gun.FlashRenderer.Enabled);
        Assert.Equal(0, gun.PendingFlashHides);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_lightning_loop_plays_only_while_sound_is_on(int soundEnabled, bool heard)
    {
        var f = new FiringFixture();
        // The setting is stored before the weapon is created and fires. Only the sound depends on
        // it: the enemy drops from 100 to 95 in both cases.
        f.Runtime.Store.SetInt("sound_enabled", soundEnabled);
        var enemy = f.Enemy(new Vector3(0f, Y, 5f));
        var (weapon, _) = Gun(f, power: 1f);
        Hold(f, weapon, 5);
        Assert.Equal(heard, weapon.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(100f - 5f, enemy.health);
    }

    [Fact]
    public void A_paused_match_does_not_switch_the_gun_on()
    {
        var f = new FiringFixture();
        var enemy = f.Enemy(new Vector3(0f, Y, 5f));
        var (weapon, gun) = Gun(f, power: 1f);
        // The pause begins after the gun is set up, and Hold still calls StartFire each frame. The
        // gun must therefore ignore the trigger itself, leaving the enemy at its full 100.
        f.Gameplay.SetGameState(Treadfire.Game.Match.Gameplay.GameState.Paused);
        Hold(f, weapon, 5);
        Assert.False(gun.fireEnabled);
        Assert.Equal(100f, enemy.health);
    }

    [Fact]
    public void The_power_upgrade_raises_the_guns_power_once()
    {
        var f = new FiringFixture();
        var (weapon, gun) = Gun(f);
        // Read after set-up and before the upgrade, so the expected value follows whatever power
        // the weapon comes with.
        var template = gun.power;
        weapon.SetPowerUpgrade(50f);
        // The argument is a percentage: 50 turns a power of 2 into 3. Applied twice it would give
        // 4.5, which this comparison rejects.
        Assert.Equal(template * 1.5f, gun.power, 5);
    }

    // The battle singletons' collection runs alone, like the allocation collection, so no collection
    // started on another thread shows up in this count.
    [Fact]
    public void Over_10000_firing_frames_the_flash_keeps_one_pending_hide_and_nothing_piles_up()
    {
        var f = new FiringFixture();
        // The large health keeps the enemy alive through the whole run, so the beam has something
        // to hit in every frame.
        var enemy = f.Enemy(new Vector3(0f, Y, 6f), health: 1e5f);
        var (weapon, gun) = Gun(f);
        // These frames bring the firing to a steady state before the running sequences and tweens
        // are counted as the baseline.
        Hold(f, weapon, 120);
        var sequences = f.Runtime.Sequences.RunningCount;
        var tweens = f.Runtime.Tweens.ActiveCount;

        // Declared outside the delegate, so the number goes on counting if the delegate is run
        // more than once.
        var frame = 0;
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 5_000; i++, frame++)
            {
                weapon.StartFire();
                f.Step();
                // The message is built only when the limit is broken, so the check adds no string
                // allocations to the measured loop.
                if (gun.PendingFlashHides > 1) Assert.Fail($"{gun.PendingFlashHides} pending hides at frame {frame}");
            }
        });

        Assert.Equal(1, gun.PendingFlashHides);
        Assert.Equal(sequences, f.Runtime.Sequences.RunningCount);
        Assert.Equal(tweens, f.Runtime.Tweens.ActiveCount);
        Assert.True(gun.IsHitting);
        Assert.True(enemy.health < 1e5f);
        Assert.True(allocated.Least == 0, allocated.ToString());

        // And it still goes out once, on time.
        weapon.StopFire();
        // Five frames are 0.083 s, just past the 0.08 s delay of the flash.
        f.Step(5);
        Assert.False(gun.FlashRenderer!.Enabled);
    }
}
