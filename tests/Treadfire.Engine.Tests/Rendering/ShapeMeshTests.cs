/*
 * Checks the meshes that ShapeMeshes builds for bevelled boxes and rounded cylinders. One theory
 * hands each sample shape to MeshShapeCheck, which asserts that it is closed and faces outwards;
 * the other measures the vertices of a box to show that the bevel cuts into the given size and
 * does not add to it.
 */
using System.Numerics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Rendering;

public class ShapeMeshTests
{
    /// <summary>
    /// The rows include the extremes: no bevel at all, a cylinder of only 3 sides, and a bevel of 1
    /// on a box 0.05 high, which cannot fit and must still give a closed mesh.
    /// </summary>
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "plain bevelled box", ShapeMeshes.BevelBox(new Vector3(1f, 0.3f, 1.4f), 0.05f) },
        { "box without bevel", ShapeMeshes.BevelBox(new Vector3(0.5f, 0.5f, 0.5f), 0f) },
        { "hull with glacis and narrowed top", ShapeMeshes.BevelBox(new Vector3(0.9f, 0.3f, 1.2f), 0.04f, 0.1f, 0.16f, 0.05f) },
        { "bevel larger than the box allows", ShapeMeshes.BevelBox(new Vector3(0.2f, 0.05f, 0.2f), 1f) },
        { "rounded cylinder", ShapeMeshes.RoundedCylinder(0.5f, 0.2f, 0.05f) },
        { "flat cylinder without bevel", ShapeMeshes.RoundedCylinder(1f, 0.04f, 0f, 12) },
        { "triangular prism", ShapeMeshes.RoundedCylinder(0.3f, 0.3f, 0.02f, 3) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_shapes_are_closed_and_face_out(string what, Mesh mesh) => MeshShapeCheck.AssertClosedAndOutward(mesh, what);

    [Theory]
    [InlineData(0.66f, 0.24f, 0.96f, 0.03f)]
    [InlineData(1.2f, 0.1f, 0.4f, 0.02f)]
    public void A_bevelled_box_keeps_its_outer_size(float x, float y, float z, float bevel)
    {
        var mesh = ShapeMeshes.BevelBox(new Vector3(x, y, z), bevel);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // Compared without a tolerance: for x = 0.66 the outermost vertices must lie at exactly
        // 0.66 * 0.5 on either side.
        Assert.Equal(new Vector3(x, y, z) * 0.5f, max);
        Assert.Equal(new Vector3(x, y, z) * -0.5f, min);
        // The edges are cut: no vertex sits on a corner of the box.
        foreach (var v in mesh.Vertices)
            Assert.False(MathF.Abs(MathF.Abs(v.X) - x * 0.5f) < 1e-5f && MathF.Abs(MathF.Abs(v.Y) - y * 0.5f) < 1e-5f, "an uncut edge");
    }
}
