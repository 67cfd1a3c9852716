using System.Numerics;

namespace Treadfire.Engine.Rendering;

/// Collects vertices and triangles for a built <see cref="Mesh"/>. Triangles are wound from the
/// outward direction they are given, so shape code never has to think about the world's handedness:
/// a triangle's corners end up counter-clockwise seen from the side its outward direction points to.
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public Vector3 Position(int index) => _v[index];

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position);
        _n.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// One triangle facing <paramref name="outward"/>; degenerate triangles are left out.
    public void Tri(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        // Counter-clockwise from the front in this left-handed world: the edges' cross product points back.
        if (Vector3.Dot(cross, outward) > 0f) (b, c) = (c, b);
        _i.Add(a);
        _i.Add(b);
        _i.Add(c);
    }

    /// A triangle facing the way its own vertex normals point.
    public void Tri(int a, int b, int c) => Tri(a, b, c, _n[a] + _n[b] + _n[c]);

    public void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// A flat face through <paramref name="corners"/> (in order around its edge, either way), shaded
    /// with one normal facing away from <paramref name="inside"/>; texture coordinates come from
    /// <paramref name="uvOf"/>.
    public void Face(ReadOnlySpan<Vector3> corners, Vector3 inside, Func<Vector3, Vector3, Vector2> uvOf)
    {
        // Newell's normal: robust for faces that are only nearly flat.
        var normal = Vector3.Zero;
        var centre = Vector3.Zero;
        for (int k = 0; k < corners.Length; k++)
        {
            var p = corners[k];
            var q = corners[(k + 1) % corners.Length];
            normal += new Vector3((p.Y - q.Y) * (p.Z + q.Z), (p.Z - q.Z) * (p.X + q.X), (p.X - q.X) * (p.Y + q.Y));
            centre += p;
        }
        centre /= corners.Length;
        if (normal.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(normal, centre - inside) < 0f) normal = -normal;
        normal = Vector3.Normalize(normal);
        var first = _v.Count;
        for (int k = 0; k < corners.Length; k++) Add(corners[k], normal, uvOf(corners[k], normal));
        for (int k = 1; k + 1 < corners.Length; k++) Tri(first, first + k, first + k + 1, normal);
    }

    public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
}
