/*
 * Computes positions, normals, texture coordinates and triangle indices for six unit-sized shapes.
 * Create limits the detail and picks a shape method, which fills its own Builder with vertices,
 * links them by index and ends with Build. Sphere and capsule differ only in their list of
 * latitude rows and share LatLong, while cylinder and cone use Disc for their flat ends. Tri
 * orders each triangle from its vertex normals, so a wrong normal would flip faces as well as
 * spoil the lighting.
 */
using System.Numerics;

namespace Treadfire.Engine.Rendering;

/// Builds the geometry of the <see cref="PrimitiveMesh"/> shapes. The render world keeps one of each per
/// runtime (<see cref="RenderWorld.GetPrimitive"/>); game code only calls this to start a built mesh
/// from a primitive.
public static class PrimitiveMeshes
{
    /// Points around the round shapes: enough for smooth silhouettes at the battlefield's distances.
    public const int FullDetail = 24;

    /// Points around for things only a few pixels across (far away or tiny): the backend swaps these in.
    public const int LowDetail = 10;

    public static Mesh Create(PrimitiveMesh kind) => Create(kind, FullDetail);

    /// The shape with <paramref name="segments"/> points around its round parts (at least 3).
    public static Mesh Create(PrimitiveMesh kind, int segments)
    {
        segments = Math.Max(3, segments);
        // An even ring count puts a sphere row exactly on the equator, where the radius reaches
        // its full 0.5, and splits the capsule into equal halves. 24 segments give 12 rings, 10
        // give 5 raised to 6, and 3 give 2, so half in CapsuleRows is at least 1 and can be
        // divided by.
        var rings = Math.Max(2, segments / 2);
        if (rings % 2 == 1) rings++;
        return kind switch
        {
            PrimitiveMesh.Cube => Cube(),
            PrimitiveMesh.Sphere => LatLong("Sphere", SphereRows(rings), segments),
            PrimitiveMesh.Cylinder => Cylinder(segments),
            PrimitiveMesh.Cone => Cone(segments),
            PrimitiveMesh.Plane => Plane(),
            PrimitiveMesh.Capsule => LatLong("Capsule", CapsuleRows(rings), segments),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown primitive."),
        };
    }

    private sealed class Builder(string name)
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p);
            // Any length of normal will do except zero, which would normalise to NaN and leave Tri
            // with no side to compare.
            N.Add(Vector3.Normalize(n));
            Uv.Add(uv);
            return V.Count - 1;
        }

        /// Adds a triangle running counter-clockwise as seen from the side its vertex normals face.
        public void Tri(int a, int b, int c)
        {
            var cross = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Drops triangles with practically no area, such as those at a sphere's poles, where a
            // whole row meets in one point.
            if (cross.LengthSquared() < 1e-14f) return;
            var outward = N[a] + N[b] + N[c];
            // The stored order has its cross product pointing against the normals. For the plane's
            // first triangle the cross product is (0, -1, 0) and the normals point up, so the
            // order stays; a positive dot product swaps b and c.
            if (Vector3.Dot(cross, outward) > 0f) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline in turn, in either direction, because the split runs
        /// along the a-c diagonal.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build() => new(name, V.ToArray(), N.ToArray(), Uv.ToArray(), I.ToArray());
    }

    private static Mesh Cube()
    {
        var b = new Builder("Cube");
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Crossing UnitY with a vertical normal gives zero and would collapse the top and
            // bottom faces, so those take X instead. On the four sides v comes out as +Y, which
            // keeps textures upright.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            var i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            var i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            var i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build();
    }

    private static Mesh Plane()
    {
        var b = new Builder("Plane");
        var i0 = b.Add(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        var i1 = b.Add(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        var i2 = b.Add(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        var i3 = b.Add(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build();
    }

    private static Vector3 Around(float angle) => new(MathF.Cos(angle), 0f, MathF.Sin(angle));

    private static void Disc(Builder b, float y, Vector3 normal, int segments)
    {
        var centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = b.V.Count;
        // The rim's last point repeats the first, so segment s can always use s + 1 without
        // wrapping round.
        for (int s = 0; s <= segments; s++)
        {
            var d = Around(s * MathF.Tau / segments);
            b.Add(d * 0.5f + new Vector3(0, y, 0), normal, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
    }

    private static Mesh Cylinder(int segments)
    {
        var b = new Builder("Cylinder");
        var first = b.V.Count;
        // The extra column lies on the first one but has u = 1 instead of 0; sharing vertices
        // there would squeeze the whole texture backwards into the last segment.
        for (int s = 0; s <= segments; s++)
        {
            var d = Around(s * MathF.Tau / segments);
            var u = s / (float)segments;
            b.Add(d * 0.5f + new Vector3(0, -0.5f, 0), d, new Vector2(u, 0));
            b.Add(d * 0.5f + new Vector3(0, 0.5f, 0), d, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            var i = first + s * 2;
            // Each column adds foot then top, so i and i + 1 are one column and i + 2 and i + 3
            // the next.
            b.Quad(i, i + 2, i + 3, i + 1);
        }
        Disc(b, 0.5f, Vector3.UnitY, segments);
        Disc(b, -0.5f, -Vector3.UnitY, segments);
        return b.Build();
    }

    private static Mesh Cone(int segments)
    {
        var b = new Builder("Cone");
        // Slant normal of a cone with radius 0.5 and height 1.
        for (int s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            var mid = (a0 + a1) * 0.5f;
            var i0 = b.Add(Around(a0) * 0.5f + new Vector3(0, -0.5f, 0), Around(a0) + new Vector3(0, 0.5f, 0), new Vector2(s / (float)segments, 0));
            var i1 = b.Add(Around(a1) * 0.5f + new Vector3(0, -0.5f, 0), Around(a1) + new Vector3(0, 0.5f, 0), new Vector2((s + 1) / (float)segments, 0));
            // Each segment has its own tip vertex, since the normal there must lean towards that
            // segment's middle; one shared tip could hold only one direction.
            var tip = b.Add(new Vector3(0, 0.5f, 0), Around(mid) + new Vector3(0, 0.5f, 0), new Vector2((s + 0.5f) / segments, 1));
            b.Tri(i0, i1, tip);
        }
        Disc(b, -0.5f, -Vector3.UnitY, segments);
        return b.Build();
    }

    /// Rows of a latitude-longitude shape: latitude angle, height offset, texture v.
    private readonly record struct Row(float Latitude, float YOffset, float V);

    private static List<Row> SphereRows(int rings)
    {
        var rows = new List<Row>();
        for (int r = 0; r <= rings; r++)
        {
            var t = r / (float)rings;
            rows.Add(new Row(-MathF.PI / 2f + t * MathF.PI, 0f, t));
        }
        return rows;
    }

    private static List<Row> CapsuleRows(int rings)
    {
        var rows = new List<Row>();
        var half = rings / 2;
        // Heights run from -1 to 1: the v coordinate follows the height so patterns do not stretch.
        for (int r = 0; r <= half; r++)
        {
            var lat = -MathF.PI / 2f + r / (float)half * MathF.PI / 2f;
            // With the sine at -1 and 0, v runs from 0 at the bottom pole to 0.25 at the lower
            // equator.
            rows.Add(new Row(lat, -0.5f, (MathF.Sin(lat) * 0.5f - 0.5f + 1f) * 0.5f));
        }
        // Latitude 0 appears again, now raised by 0.5: the two equator rows bound the straight
        // wall, with v going from 0.25 to 0.75.
        for (int r = 0; r <= half; r++)
        {
            var lat = r / (float)half * MathF.PI / 2f;
            rows.Add(new Row(lat, 0.5f, (MathF.Sin(lat) * 0.5f + 0.5f + 1f) * 0.5f));
        }
        return rows;
    }

    private static Mesh LatLong(string name, List<Row> rows, int segments)
    {
        var b = new Builder(name);
        var stride = segments + 1;
        foreach (var row in rows)
        {
            var cl = MathF.Cos(row.Latitude);
            var sl = MathF.Sin(row.Latitude);
            for (int s = 0; s <= segments; s++)
            {
                var d = Around(s * MathF.Tau / segments);
                // The normal ignores the row's height offset, so both capsule equators get level
                // normals and the wall shades as a straight tube.
                var n = new Vector3(d.X * cl, sl, d.Z * cl);
                b.Add(n * 0.5f + new Vector3(0, row.YOffset, 0), n, new Vector2(s / (float)segments, row.V));
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                var i = r * stride + s;
                // Rows must be listed from bottom to top without gaps, as each is joined to the
                // next one, stride vertices later. At a pole one of the quad's two triangles
                // collapses and Tri skips it.
                b.Quad(i, i + 1, i + stride + 1, i + stride);
            }
        }
        return b.Build();
    }
}
