using System.Numerics;

namespace Treadfire.Engine.Rendering;

/// Triangle geometry built by code: positions, normals, texture coordinates, optional vertex colours
/// and indices, three per triangle. A triangle's corners run counter-clockwise as seen from its front
/// (its back is culled); in this left-handed world the usual cross product of its edges then points
/// to its back, so normals are the negated cross product. Call <see cref="MarkChanged"/> after editing the arrays in place so the
/// backend uploads them again; the bounds are recomputed then.
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': normals and uvs must match the {vertices.Length} vertices.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.");
        if (colors is not null && colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': colours must match the {vertices.Length} vertices.");
        if (vertices.Length > ushort.MaxValue) throw new ArgumentException($"Mesh '{name}': at most {ushort.MaxValue} vertices.");
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} is out of range.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }

    /// Centre and radius of a sphere around every vertex, in the mesh's own space.
    public Vector3 BoundsCentre { get; private set; }
    public float BoundsRadius { get; private set; }

    /// Goes up each time the geometry changes; the backend compares it with what it uploaded.
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// Smooth normals from the triangles (each vertex gets the area-weighted average of its faces).
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (int i = 0; i < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // In the left-handed world the cross product of a front-facing triangle points to its back.
            var n = -Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++)
            Normals[i] = Normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(Normals[i]) : Vector3.UnitY;
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsCentre = Vector3.Zero;
            BoundsRadius = 0f;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var centre = (min + max) * 0.5f;
        var r2 = 0f;
        foreach (var v in Vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, centre));
        BoundsCentre = centre;
        BoundsRadius = MathF.Sqrt(r2);
    }
}
