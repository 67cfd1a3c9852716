using System.Numerics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Rendering;

/// Checks that a built mesh is a closed surface facing out: every edge (with corners welded by
/// position) is shared by exactly two triangles running it in opposite directions, the enclosed
/// volume is positive with the world's winding, and every vertex normal leans the way its triangle
/// faces. A hole shows as a gap in the model; an inward face is culled and shows the inside.
internal static class MeshShapeCheck
{
    public static void AssertClosedAndOutward(Mesh mesh, string what)
    {
        var weld = new Dictionary<(long, long, long), int>();
        int Id(Vector3 p)
        {
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!weld.TryGetValue(key, out var id)) weld[key] = id = weld.Count;
            return id;
        }

        var edges = new Dictionary<(int, int), int>();
        var volume = 0.0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var ia = mesh.Indices[t];
            var ib = mesh.Indices[t + 1];
            var ic = mesh.Indices[t + 2];
            Vector3 a = mesh.Vertices[ia], b = mesh.Vertices[ib], c = mesh.Vertices[ic];
            // Front faces wind counter-clockwise seen from outside: in this left-handed world the
            // edges' cross product points inwards, so the outward face normal is its negation.
            var face = -Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0f, $"{what}: triangle {t / 3} has no area");
            face = Vector3.Normalize(face);
            foreach (var i in (ReadOnlySpan<int>)[ia, ib, ic])
                Assert.True(Vector3.Dot(mesh.Normals[i], face) > 0.1f, $"{what}: a normal of triangle {t / 3} points against its face");
            volume += Vector3.Dot(a, Vector3.Cross(c, b)) / 6.0;
            int pa = Id(a), pb = Id(b), pc = Id(c);
            foreach (var (from, to) in (ReadOnlySpan<(int, int)>)[(pa, pb), (pb, pc), (pc, pa)])
            {
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            Assert.True(count == 1, $"{what}: edge {from}-{to} is run {count} times the same way");
            Assert.True(edges.GetValueOrDefault((to, from)) == 1, $"{what}: edge {from}-{to} is open (a hole)");
        }
        Assert.True(volume > 0.0, $"{what}: its faces point inwards (enclosed volume {volume})");
    }
}
