/*
 * Checks particle emission, lifetime, bursts, the cap, seeding, shape and fading. The System
 * helper builds a fixture with one particle system, and a test then steps the host and compares
 * the particle count or the particles themselves. The host runs 60 frames to the second, so frame
 * counts in the tests stand for times: 30 frames are half a second.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The long lifetime is set before setup runs, so a test can replace it. Tests that leave it at
    /// 10 s can count particles without any of them dying.
    /// </summary>
    private static (RenderFixture, ParticleSystem) System(Action<ParticleSystem> setup, int seed = 7)
    {
        ParticleSystem ps = null!;
        var f = new RenderFixture(scene =>
        {
            var e = scene.CreateEntity("Effect");
            e.Transform.Position = new Vector3(0, 1, 10);
            ps = e.AddComponent<ParticleSystem>();
            ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
            setup(ps);
        }, seed);
        return (f, ps);
    }

    [Fact]
    public void Emits_at_the_rate_over_time_and_stops_when_told()
    {
        var (f, ps) = System(p => p.RateOverTime = 30f);
        Assert.True(ps.IsEmitting);
        f.Host.Step(60);
        // One second at 30 a second. The range leaves room for rounding in the summed frame times,
        // which may hold the last particle back by a frame.
        Assert.InRange(ps.ParticleCount, 29, 30);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        f.Host.Step(60);
        // Stopping ends emission only. The particles are at most two seconds old, so none has
        // reached its 10 s lifetime.
        Assert.InRange(ps.ParticleCount, 29, 30);

        ps.Stop(clear: true);
        Assert.False(ps.IsAlive);
        ps.Play();
        f.Host.Step(30);
        Assert.InRange(ps.ParticleCount, 14, 15);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_system_then_is_not_alive()
    {
        var (f, ps) = System(p =>
        {
            p.RateOverTime = 0f;
            p.StartLifetimeMin = p.StartLifetimeMax = 0.5f;
            p.Looping = false;
            p.Duration = 0.2f;
            p.Bursts.Add(new ParticleBurst(0f, 12));
        });
        f.Host.Step();
        Assert.Equal(12, ps.ParticleCount);
        // 13 frames in total, about 0.217 s: past the duration of 0.2, so emission has ended, but
        // short of the 0.5 s lifetime. The 20 frames after that reach 0.55 s.
        f.Host.Step(12);
        Assert.False(ps.IsEmitting);
        Assert.Equal(12, ps.ParticleCount);
        f.Host.Step(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Bursts_repeat_each_cycle_while_looping()
    {
        var (f, ps) = System(p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Bursts.Add(new ParticleBurst(0.25f, 2));
        });
        // 57 frames are 0.95 s, giving 2 x (5 + 2) = 14. Six more reach 1.05 s, past the third
        // cycle's first burst of 5 but before its second at 1.25 s.
        f.Host.Step(57); // just under a second: two cycles
        Assert.Equal(14, ps.ParticleCount);
        f.Host.Step(6); // the third cycle opens with its burst
        Assert.Equal(19, ps.ParticleCount);
    }

    [Fact]
    public void Emit_adds_at_once_and_the_cap_holds()
    {
        var (f, ps) = System(p =>
        {
            p.PlayOnAwake = false;
            p.MaxParticles = 50;
        });
        Assert.False(ps.IsEmitting);
        // Emit works on a system that is not playing, and its particles count without waiting for
        // a frame.
        ps.Emit(20);
        Assert.Equal(20, ps.ParticleCount);
        ps.Emit(100);
        // 20 + 100 is cut to the cap. The excess is dropped, not queued, as the count still holds
        // ten frames later.
        Assert.Equal(50, ps.ParticleCount);
        f.Host.Step(10);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        Vector3[] Run(int seed)
        {
            var (f, ps) = System(p =>
            {
                p.RateOverTime = 20f;
                p.StartSpeedMin = 1f;
                p.StartSpeedMax = 4f;
                p.Shape = ParticleShape.Cone;
                p.ShapeAngle = 30f;
            }, seed);
            f.Host.Step(45);
            var list = new List<Vector3>();
            foreach (var p in ps.Particles) list.Add(p.Position);
            return list.ToArray();
        }
        // Positions are compared exactly, so a run must draw its random numbers in the same order
        // each time. Run builds a new fixture, and nothing carries over between runs.
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void A_cone_sprays_within_its_angle_around_forward_and_gravity_pulls_down()
    {
        var (f, ps) = System(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 20f;
            p.StartSpeedMin = p.StartSpeedMax = 5f;
            p.GravityModifier = 1f;
        });
        ps.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        // The velocities are read before any step, while gravity has not yet bent them out of the
        // cone.
        ps.Emit(200);
        foreach (var p in ps.Particles)
            Assert.True(MathUtil.Angle(Vector3.UnitX, p.Velocity) <= 20.01f);
        f.Host.Step(30);
        foreach (var p in ps.Particles)
        {
            // Half a second of gravity takes off about 4.9, and the steepest upward start is 5 x
            // sin 20° = 1.71, which leaves about -3.2 at worst. Along X the slowest covers about
            // 4.7 x 0.5 = 2.35.
            Assert.True(p.Velocity.Y < -3f);
            Assert.True(p.Position.X > 1f);
        }
    }

    [Fact]
    public void Size_and_colour_follow_the_age_and_a_frozen_battle_freezes_the_particles()
    {
        var (f, ps) = System(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetimeMin = p.StartLifetimeMax = 1f;
            p.StartSizeMin = p.StartSizeMax = 2f;
            p.SizeOverLifeStart = 1f;
            p.SizeOverLifeEnd = 0f;
            p.StartColor = Color.White;
            p.EndColor = Color.Black.WithAlpha(0f);
            p.StartSpeedMin = p.StartSpeedMax = 1f;
        });
        ps.Emit(1);
        f.Host.Step(30);
        var half = ps.Particles[0];
        // At half its life the particle has size 2 x 0.5 = 1, and its alpha is halfway from 1 to
        // 0.
        Assert.Equal(1f, ps.SizeOf(half), 0.05f);
        Assert.Equal(0.5f, ps.ColorOf(half).A, 0.05f);

        f.Runtime.Time.TimeScale = 0f;
        // 120 frames would be two seconds, twice the lifetime, so the particle survives only if
        // scaled time drives its age.
        f.Host.Step(120);
        Assert.Equal(1, ps.ParticleCount);
        Assert.Equal(half.Position, ps.Particles[0].Position);
    }

    [Fact]
    public void Switching_the_system_off_clears_it()
    {
        var (f, ps) = System(p => p.RateOverTime = 60f);
        f.Host.Step(10);
        Assert.True(ps.ParticleCount > 0);
        ps.Entity.SetActive(false);
        // Holds at once, with no step between switching off and checking, and the renderer's list
        // has already let the system go.
        Assert.False(ps.IsAlive);
        Assert.Empty(f.Runtime.Rendering.ParticleSystems);
    }
}
