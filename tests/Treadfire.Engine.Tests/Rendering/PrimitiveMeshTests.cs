using System.Numerics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveMesh, float, float> Shapes => new()
    {
        // shape, half width in X and Z, half height
        { PrimitiveMesh.Cube, 0.5f, 0.5f },
        { PrimitiveMesh.Sphere, 0.5f, 0.5f },
        { PrimitiveMesh.Cylinder, 0.5f, 0.5f },
        { PrimitiveMesh.Cone, 0.5f, 0.5f },
        { PrimitiveMesh.Plane, 0.5f, 0f },
        { PrimitiveMesh.Capsule, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_the_documented_size_and_unit_normals(PrimitiveMesh kind, float halfWidth, float halfHeight)
    {
        var mesh = PrimitiveMeshes.Create(kind);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Assert.Equal(halfWidth, max.X, 0.01f);
        Assert.Equal(-halfWidth, min.X, 0.01f);
        Assert.Equal(halfWidth, max.Z, 0.02f);
        Assert.Equal(halfHeight, max.Y, 0.01f);
        Assert.Equal(-halfHeight, min.Y, 0.01f);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 0.001f);
        foreach (var v in mesh.Vertices) Assert.True(Vector3.Distance(v, mesh.BoundsCentre) <= mesh.BoundsRadius + 1e-4f);
        Assert.True(mesh.TriangleCount > 0);
    }

    /// The desktop backend relies on this: a triangle must run counter-clockwise on screen when seen
    /// from its front, or back-face culling hides it. In the left-handed world that means the usual
    /// cross product of its edges points to its back.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_counter_clockwise_seen_from_outside(PrimitiveMesh kind, float halfWidth, float halfHeight)
    {
        _ = halfWidth;
        _ = halfHeight;
        var mesh = PrimitiveMeshes.Create(kind);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var outward = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(cross, outward) < 0f, $"{kind} triangle {i / 3} faces inwards");
            // Normals point away from the shape's middle (the plane: up).
            var centroid = (a + b + c) / 3f;
            var away = kind == PrimitiveMesh.Plane ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(outward, away) > 0f, $"{kind} triangle {i / 3} has inward normals");
        }
    }

    [Fact]
    public void Built_meshes_are_checked_and_recalculated_normals_face_the_counter_clockwise_side()
    {
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 1, 0]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero, Vector3.One], [Vector3.UnitY], [Vector2.Zero], [0, 1, 0]));

        // A floor triangle running counter-clockwise seen from above (+X right, +Z up the page).
        var mesh = new Mesh("tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], new Vector3[3], new Vector2[3], [0, 1, 2]);
        var version = mesh.Version;
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f));
        Assert.True(mesh.Version > version);

        mesh.Vertices[1] = new Vector3(0, 0, 10);
        mesh.MarkChanged();
        Assert.True(mesh.BoundsRadius > 4.9f);
    }
}
