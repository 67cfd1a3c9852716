/*
 * Tests how a TrailRenderer samples, ages and drops its points while its entity moves. MovingTrail
 * builds the scene, and each test then steps a frame and moves the entity afterwards, so a frame
 * samples the position left by the move before it. The tests cover sampling by distance, expiry by
 * time, clearing, and the fixed capacity.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static (RenderFixture, TrailRenderer) MovingTrail(float time, float minDistance)
    {
        TrailRenderer trail = null!;
        // The fixture runs this callback inside its constructor, so trail is assigned before the
        // return below.
        var f = new RenderFixture(scene =>
        {
            var e = scene.CreateEntity("Shell");
            e.Transform.Position = new Vector3(0f, 0f, 5f);
            trail = e.AddComponent<TrailRenderer>();
            trail.Time = time;
            trail.MinVertexDistance = minDistance;
        });
        return (f, trail);
    }

    [Fact]
    public void Points_are_sampled_as_the_entity_moves_and_expire_after_the_trail_time()
    {
        var (f, trail) = MovingTrail(time: 0.5f, minDistance: 0.1f);
        // 0.25 units a frame for 20 frames (1/3 s): one point per frame.
        for (int i = 0; i < 20; i++)
        {
            f.Host.Step();
            trail.Transform.Position += new Vector3(0.25f, 0f, 0f);
        }
        Assert.Equal(20, trail.PointCount);
        Assert.Equal(new Vector3(0f, 0f, 5f), trail.GetPoint(0));
        // The step comes before the move, so point i lies at i * 0.25: the 20th is at 4.75, while
        // the entity has already gone on to 5.
        Assert.Equal(new Vector3(19 * 0.25f, 0f, 5f), trail.GetPoint(19));
        Assert.True(trail.GetPointAge(0) > trail.GetPointAge(19));

        // Standing still: no new points, and after the trail time every point has gone.
        f.Host.Step(40);
        // 40 more frames are about 0.67 s, longer than the 0.5 s trail time. The one point left is
        // at x = 5, where the entity rests, not at 4.75 where the last moving frame sampled it.
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(trail.Transform.Position, trail.GetPoint(0));
        Assert.Equal(trail.Transform.Position, trail.HeadPosition);
    }

    [Fact]
    public void Small_moves_below_the_minimum_distance_add_no_points()
    {
        var (f, trail) = MovingTrail(time: 5f, minDistance: 1f);
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            trail.Transform.Position += new Vector3(0.1f, 0f, 0f);
        }
        // 2.9 units travelled in steps of 0.1: a point at 0, 1.0 and 2.0 (give or take rounding).
        Assert.InRange(trail.PointCount, 3, 4);
    }

    [Fact]
    public void Clear_forgets_the_points_and_a_stopped_trail_fades_without_growing()
    {
        var (f, trail) = MovingTrail(time: 0.3f, minDistance: 0.05f);
        for (int i = 0; i < 10; i++)
        {
            f.Host.Step();
            trail.Transform.Position += Vector3.UnitX;
        }
        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        // Switched off before the next step. The moves of 1 unit below are far over the minimum
        // distance of 0.05, so only the flag can keep the count at zero.
        trail.Emitting = false;
        for (int i = 0; i < 10; i++)
        {
            f.Host.Step();
            trail.Transform.Position += Vector3.UnitX;
        }
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void The_ring_keeps_the_newest_points_when_full()
    {
        var (f, trail) = MovingTrail(time: 100f, minDistance: 0.01f);
        // 20 frames more than the ring can hold; the long trail time keeps age from removing
        // points first.
        var frames = TrailRenderer.MaxPoints + 20;
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            trail.Transform.Position += Vector3.UnitY;
        }
        Assert.Equal(TrailRenderer.MaxPoints, trail.PointCount);
        Assert.Equal(new Vector3(0f, frames - 1, 5f), trail.GetPoint(TrailRenderer.MaxPoints - 1));
        // Frame k samples y = k, so once the 20 oldest points (0 to 19) are overwritten, index 0
        // is y = 20. Indexes run from oldest to newest, whatever slot the ring wrote last.
        Assert.Equal(new Vector3(0f, 20, 5f), trail.GetPoint(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(TrailRenderer.MaxPoints));
    }
}
