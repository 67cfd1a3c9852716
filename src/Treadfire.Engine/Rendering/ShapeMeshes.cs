using System.Numerics;

namespace Treadfire.Engine.Rendering;

/// Built shapes for crafted low-poly models, made at their real size so that bevels keep the same
/// width on every edge whatever the proportions: the chamfered box (optionally narrowed towards the
/// top and sloped at the front and back, for hulls and turrets) and the cylinder with chamfered rims
/// (wheels, turrets, barrels, hatches). Both are closed and centred on the origin; faces are flat
/// with hard edges, so every bevel catches the light.
public static class ShapeMeshes
{
    /// A box of <paramref name="size"/> with every edge cut at 45° by <paramref name="bevel"/>; its top
    /// narrows in X by <paramref name="topInset"/> (a fraction of the width) and its top front and back
    /// edges are pulled in by <paramref name="frontSlope"/> and <paramref name="rearSlope"/> world units.
    public static Mesh BevelBox(Vector3 size, float bevel, float topInset = 0f, float frontSlope = 0f, float rearSlope = 0f,
        BoxUv uvs = BoxUv.PerFace)
    {
        var h = size * 0.5f;
        var b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var builder = new MeshBuilder();

        Vector3 Shape(Vector3 p)
        {
            var t = h.Y > 0f ? (p.Y + h.Y) / (2f * h.Y) : 0f;
            p.X *= 1f - topInset * t;
            if (p.Z > 0f) p.Z -= frontSlope * t;
            else p.Z += rearSlope * t;
            return p;
        }

        // The corner of the face across axis a (0 x, 1 y, 2 z) on the side of the signs s.
        Vector3 Corner(int a, Vector3 s)
        {
            var p = new Vector3(s.X * (h.X - b), s.Y * (h.Y - b), s.Z * (h.Z - b));
            if (a == 0) p.X = s.X * h.X;
            else if (a == 1) p.Y = s.Y * h.Y;
            else p.Z = s.Z * h.Z;
            return Shape(p);
        }

        Vector2 Uv(Vector3 p, Vector3 n)
        {
            var q = new Vector3(h.X > 0 ? (p.X + h.X) / size.X : 0f, h.Y > 0 ? (p.Y + h.Y) / size.Y : 0f, h.Z > 0 ? (p.Z + h.Z) / size.Z : 0f);
            var ax = MathF.Abs(n.X);
            var ay = MathF.Abs(n.Y);
            var az = MathF.Abs(n.Z);
            if (uvs == BoxUv.Wall)
            {
                // Along the wall in world units, up the wall from foot (0) to top (1); the top in world units.
                if (ay > ax && ay > az) return new Vector2(p.X, p.Z);
                return new Vector2(ax >= az ? p.Z : p.X, q.Y);
            }
            // Sides and top run their v along the length (treads, planks); front and back stand up.
            if (ax >= ay && ax >= az) return new Vector2(q.Y, q.Z);
            if (ay >= az) return new Vector2(q.X, q.Z);
            return new Vector2(q.X, q.Y);
        }

        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];
        var inside = Vector3.Zero;
        for (int a = 0; a < 3; a++)
        {
            int u = (a + 1) % 3, v = (a + 2) % 3;
            for (int sa = -1; sa <= 1; sa += 2)
            {
                // The face itself.
                quad[0] = Corner(a, Signs(a, sa, u, -1, v, -1));
                quad[1] = Corner(a, Signs(a, sa, u, 1, v, -1));
                quad[2] = Corner(a, Signs(a, sa, u, 1, v, 1));
                quad[3] = Corner(a, Signs(a, sa, u, -1, v, 1));
                builder.Face(quad, inside, Uv);
                // The chamfer between this face and the next axis's faces, running along the third axis.
                for (int su = -1; su <= 1; su += 2)
                {
                    quad[0] = Corner(a, Signs(a, sa, u, su, v, -1));
                    quad[1] = Corner(a, Signs(a, sa, u, su, v, 1));
                    quad[2] = Corner(u, Signs(a, sa, u, su, v, 1));
                    quad[3] = Corner(u, Signs(a, sa, u, su, v, -1));
                    builder.Face(quad, inside, Uv);
                }
            }
        }
        // The eight corner triangles.
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
        {
            var s = new Vector3(sx, sy, sz);
            tri[0] = Corner(0, s);
            tri[1] = Corner(1, s);
            tri[2] = Corner(2, s);
            builder.Face(tri, inside, Uv);
        }
        return builder.Build("BevelBox");
    }

    private static Vector3 Signs(int a, int sa, int u, int su, int v, int sv)
    {
        Span<float> s = stackalloc float[3];
        s[a] = sa;
        s[u] = su;
        s[v] = sv;
        return new Vector3(s[0], s[1], s[2]);
    }

    /// A cylinder along Y of <paramref name="diameter"/> and <paramref name="height"/> whose rims are
    /// cut at 45° by <paramref name="bevel"/>, with flat caps; the side is smooth-shaded.
    /// The side's texture v runs from 0 at the foot to <paramref name="sideV"/> at the top; below 1,
    /// both caps map into the strip of the picture above it (a barrel's lid).
    public static Mesh RoundedCylinder(float diameter, float height, float bevel, int segments = PrimitiveMeshes.FullDetail, float sideV = 1f)
    {
        segments = Math.Max(3, segments);
        var r = diameter * 0.5f;
        var hy = height * 0.5f;
        var b = Math.Clamp(bevel, 0f, MathF.Min(r, hy) * 0.95f);
        var builder = new MeshBuilder();

        // Rings from the bottom up: radius, height and the normal's slope, as separate bands so the
        // chamfers keep hard edges.
        Span<(float R0, float Y0, float R1, float Y1, float Ny)> bands = stackalloc (float, float, float, float, float)[3];
        bands[0] = (r - b, -hy, r, -hy + b, -1f);
        bands[1] = (r, -hy + b, r, hy - b, 0f);
        bands[2] = (r, hy - b, r - b, hy, 1f);
        for (int k = 0; k < bands.Length; k++)
        {
            var (r0, y0, r1, y1, ny) = bands[k];
            if (MathF.Abs(y1 - y0) < 1e-6f) continue;
            var first = builder.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                var angle = s * MathF.Tau / segments;
                var d = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                var n = d + new Vector3(0f, ny, 0f);
                var uvU = s / (float)segments;
                builder.Add(d * r0 + new Vector3(0f, y0, 0f), n, new Vector2(uvU, (y0 + hy) / height * sideV));
                builder.Add(d * r1 + new Vector3(0f, y1, 0f), n, new Vector2(uvU, (y1 + hy) / height * sideV));
            }
            for (int s = 0; s < segments; s++)
            {
                var i = first + s * 2;
                var mid = (s + 0.5f) * MathF.Tau / segments;
                var outward = new Vector3(MathF.Cos(mid), ny, MathF.Sin(mid));
                builder.Tri(i, i + 2, i + 3, outward);
                builder.Tri(i, i + 3, i + 1, outward);
            }
        }
        Cap(builder, r - b, hy, 1f, segments, sideV, r);
        Cap(builder, r - b, -hy, -1f, segments, sideV, r);
        return builder.Build("RoundedCylinder");
    }

    private static void Cap(MeshBuilder builder, float radius, float y, float side, int segments, float sideV, float outer)
    {
        var normal = new Vector3(0f, side, 0f);
        // The whole picture, or the strip above the side: centre and half-extent in u and v.
        var centreUv = sideV < 1f ? new Vector2(0.5f, (1f + sideV) * 0.5f) : new Vector2(0.5f, 0.5f);
        var half = sideV < 1f ? new Vector2(0.5f, (1f - sideV) * 0.5f) : new Vector2(0.5f, 0.5f);
        var centre = builder.Add(new Vector3(0f, y, 0f), normal, centreUv);
        var first = builder.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var angle = s * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var k = outer > 0f ? radius / outer : 1f;
            builder.Add(d * radius + new Vector3(0f, y, 0f), normal, centreUv + new Vector2(d.X * half.X, d.Z * half.Y) * k);
        }
        for (int s = 0; s < segments; s++) builder.Tri(centre, first + s, first + s + 1, normal);
    }
}
