/*
 * Guards the memory cost of preparing frames with particles, trails and lines. The first two tests
 * call BeginFrame and PrepareFrame directly, so that only this work is measured, while the third
 * steps the whole host to include making and destroying entities. All three warm up first, then
 * hand a repeated action to SteadyAllocation.Measure and judge the least figure it reports. They
 * also count what was drawn or emitted, since a frame that did nothing would allocate nothing and
 * pass.
 */
using System.Numerics;
using Treadfire.Engine.Rendering;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, so none of them can allocate in the
/// middle of another's measurement.
/// </summary>
[Collection(AllocationCollection.Name)]
public class FramePreparationAllocationTests
{
    [Fact]
    public void Preparing_a_busy_frame_allocates_nothing_once_warm()
    {
        var systems = new List<ParticleSystem>();
        var trails = new List<TrailRenderer>();
        LineRenderer line = null!;
        var f = new RenderFixture(scene =>
        {
            // A grid of 20 by 10 cubes, x from -10 to 9 and z from 10 to 19, placed so that the
            // whole grid is in view.
            for (int i = 0; i < 200; i++) RenderFixture.Cube(scene, new Vector3(i % 20 - 10, 0, 10 + i / 20)).CastsBlobShadow = true;
            for (int i = 0; i < 5; i++)
            {
                var e = scene.CreateEntity("Effect");
                e.Transform.Position = new Vector3(i, 0, 12);
                var ps = e.AddComponent<ParticleSystem>();
                ps.RateOverTime = 120f;
                ps.Bursts.Add(new ParticleBurst(0f, 30));
                systems.Add(ps);
                trails.Add(e.AddComponent<TrailRenderer>());
            }
            line = scene.CreateEntity("Beam").AddComponent<LineRenderer>();
        });
        var scene = f.Runtime.ActiveScene;
        var world = f.Runtime.Rendering;
        var points = new Vector3[12];

        // Changes something in each frame: the trails move on to lay new points and the line's
        // height cycles through 0, 1 and 2. The points array is reused, as a new one would count
        // as an allocation. Time has to advance before PrepareFrame, which ages the particles and
        // trails.
        void Frame(int n)
        {
            for (int k = 0; k < trails.Count; k++) trails[k].Transform.Position += new Vector3(0.2f, 0f, 0f);
            for (int k = 0; k < points.Length; k++) points[k] = new Vector3(k, n % 3, 10);
            line.SetPositions(points);
            f.Runtime.Time.BeginFrame(1f / 60f);
            world.PrepareFrame(scene);
        }

        // Warm up: particle pools grow to their steady size.
        for (int n = 0; n < 120; n++) Frame(n);
        // Carries the frame number on from the warm-up, also when the measured action is run more
        // than once.
        var next = 120;
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int n = 0; n < 150; n++) Frame(next++);
        });

        Assert.True(allocated.Least == 0, allocated.ToString());
        Assert.All(systems, s => Assert.True(s.ParticleCount > 50));
        Assert.Equal(200, world.VisibleMeshCount);
    }

    [Fact]
    public void Bursts_and_trails_that_come_and_go_hand_their_buffers_on_and_start_empty()
    {
        // Short-lived effects: each cycle a burst system and a trailed shell go live, run for a few
        // frames and stop being live (switched off, as a finished effect would be taken away).
        ParticleSystem burst = null!;
        TrailRenderer trail = null!;
        var f = new RenderFixture(scene =>
        {
            var effect = scene.CreateEntity("Effect");
            effect.Transform.Position = new Vector3(0, 1, 10);
            burst = effect.AddComponent<ParticleSystem>();
            burst.RateOverTime = 0f;
            burst.Looping = false;
            // Five seconds of particle life and ten of trail far outlast a cycle of four frames,
            // so an empty start can only come from switching the effect off.
            burst.StartLifetimeMin = burst.StartLifetimeMax = 5f;
            // Must stay above the burst of 140, or the cap would cut it and the count below would
            // fail.
            burst.MaxParticles = 150;
            burst.Bursts.Add(new ParticleBurst(0f, 140));
            var shell = scene.CreateEntity("Shell");
            shell.Transform.Position = new Vector3(0, 1, 12);
            trail = shell.AddComponent<TrailRenderer>();
            trail.Time = 10f;
        });
        var scene = f.Runtime.ActiveScene;
        var world = f.Runtime.Rendering;
        int bursts = 0, emptyStarts = 0, trailsDrawn = 0;

        void Cycle()
        {
            burst.Entity.SetActive(true);
            trail.Entity.SetActive(true);
            // Counted, not asserted, inside the measured frames: an assertion allocates.
            emptyStarts += burst.ParticleCount == 0 && trail.PointCount == 0 ? 1 : 0;
            for (int n = 0; n < 4; n++)
            {
                trail.Transform.Position += new Vector3(0.5f, 0f, 0f);
                f.Runtime.Time.BeginFrame(1f / 60f);
                world.PrepareFrame(scene);
            }
            bursts += burst.ParticleCount == 140 ? 1 : 0;
            // One point for each of the four moves. A buffer handed on with old points in it would
            // show a higher count.
            trailsDrawn += trail.PointCount == 4 ? 1 : 0;
            burst.Entity.SetActive(false);
            trail.Entity.SetActive(false);
        }

        for (int i = 0; i < 20; i++) Cycle();
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 100; i++) Cycle();
        });

        Assert.True(allocated.Least == 0, allocated.ToString());
        // 20 warm-up cycles and two measured runs of 100. The expected totals therefore depend on
        // how often Measure calls its action.
        Assert.Equal(220, bursts);
        Assert.Equal(220, emptyStarts);
        Assert.Equal(220, trailsDrawn);
    }

    [Fact]
    public void A_burst_made_and_destroyed_costs_less_than_its_particles_would()
    {
        // A battle makes a burst at every shot and hit: its particle and trail buffers come from the
        // pool, so what is left to pay is the entity and its components, not 140 particles' worth.
        var f = new RenderFixture(_ => { });
        var scene = f.Runtime.ActiveScene;
        void Effect()
        {
            var e = scene.CreateEntity("Effect");
            e.Transform.Position = new Vector3(0, 1, 10);
            var ps = e.AddComponent<ParticleSystem>();
            ps.RateOverTime = 0f;
            ps.StartLifetimeMin = ps.StartLifetimeMax = 5f;
            ps.Bursts.Add(new ParticleBurst(0f, 140));
            e.AddComponent<TrailRenderer>();
            // Three frames let the burst and the trail fill their buffers. The step after Destroy
            // belongs to the effect, so its removal is part of the measured cost.
            f.Host.Step(3);
            scene.Destroy(e);
            f.Host.Step();
        }
        for (int i = 0; i < 20; i++) Effect();
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 50; i++) Effect();
        });
        var particleBuffer = 140 * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>();
        // Measure reports a total for 50 effects, hence the division. The limit is half the size
        // of a bare array of 140 particles, which a new buffer for each burst would exceed.
        Assert.True(allocated.Least / 50 < particleBuffer / 2, $"{allocated.Least / 50} bytes per burst, {allocated}");
    }
}
