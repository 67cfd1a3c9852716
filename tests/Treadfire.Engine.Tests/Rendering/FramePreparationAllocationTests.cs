using System.Numerics;
using Treadfire.Engine.Rendering;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Rendering;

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
        var next = 120;
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int n = 0; n < 150; n++) Frame(next++);
        });

        Assert.True(allocated.Least == 0, allocated.ToString());
        Assert.All(systems, s => Assert.True(s.ParticleCount > 50));
        Assert.Equal(200, world.VisibleMeshCount);
    }
}
