/*
 * Checks how a line renderer stores its points, converts them to world space and decides whether
 * it is visible.
 */
using System.Numerics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Points_can_be_set_resized_and_read_in_world_or_local_space()
    {
        LineRenderer line = null!;
        var f = new RenderFixture(scene =>
        {
            var e = scene.CreateEntity("Beam");
            e.Transform.Position = new Vector3(10, 0, 0);
            line = e.AddComponent<LineRenderer>();
        });
        line.SetPositions([Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, 2)]);
        Assert.Equal(3, line.PositionCount);
        line.PositionCount = 5;
        // Growing fills the new places with zero, and shrinking keeps the leading points.
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.PositionCount = 2;
        Assert.Equal(Vector3.UnitZ, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);

        Assert.Equal(Vector3.UnitZ, line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // The stored points stay as they were and are now read as local: (0, 0, 1) plus the
        // entity's (10, 0, 0).
        Assert.Equal(new Vector3(10, 0, 1), line.GetWorldPosition(1));

        f.Host.Step();
        Assert.True(line.IsVisible);
        // A single point has no segment to draw. Visibility is worked out during a frame, hence
        // the step before each check.
        line.PositionCount = 1;
        f.Host.Step();
        Assert.False(line.IsVisible);
    }
}
