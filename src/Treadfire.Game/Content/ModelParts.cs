using System.Collections.Concurrent;
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// The one model kit of the game: the pieces tanks, enemies, weapons, shells, props and pick-ups are
/// built from. Plain primitives (<see cref="Part"/>, <see cref="Tube"/>, <see cref="Glow"/>) for the
/// small things, and crafted shapes made at their real size (<see cref="Bevel"/> boxes with cut edges,
/// <see cref="Rounded"/> cylinders with chamfered rims, <see cref="Wheel"/>s) for what the camera sees
/// up close. Built shapes are cached by their measurements, so every tank of a kind shares its meshes
/// and the renderer draws them as one instanced batch.
internal static class ModelParts
{
    private readonly record struct ShapeKey(int Kind, Vector3 Size, float Bevel, float TopInset, float FrontSlope, float RearSlope, BoxUv Uvs = BoxUv.PerFace);

    private static readonly ConcurrentDictionary<ShapeKey, Mesh> Shapes = new();

    /// Every built shape made so far (the mesh checks walk them).
    public static IEnumerable<Mesh> BuiltShapes => Shapes.Values;

    /// One primitive of the look, as a leaf entity scaled to its size.
    public static Entity Part(Scene scene, Entity parent, string name, PrimitiveMesh shape, Vector3 at, Vector3 size, Color color)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = at;
        e.Transform.LocalScale = size;
        e.AddComponent<MeshRenderer>().Set(shape, color);
        return e;
    }

    /// The renderer of a new <see cref="Part"/>.
    public static MeshRenderer PartRenderer(Scene scene, Entity parent, string name, PrimitiveMesh shape, Vector3 at, Vector3 size, Color color) =>
        Part(scene, parent, name, shape, at, size, color).GetComponent<MeshRenderer>()!;

    /// A cylinder lying along the parent's forward axis.
    public static Entity Tube(Scene scene, Entity parent, string name, Vector3 at, float diameter, float length, Color color)
    {
        var e = Part(scene, parent, name, PrimitiveMesh.Cylinder, at, new Vector3(diameter, length, diameter), color);
        e.Transform.LocalRotation = AlongZ;
        return e;
    }

    /// A small unlit glowing ball.
    public static Entity Glow(Scene scene, Entity parent, string name, Vector3 at, float size, Color color)
    {
        var e = Part(scene, parent, name, PrimitiveMesh.Sphere, at, new Vector3(size), Color.Lerp(color, Color.White, 0.35f));
        var r = e.GetComponent<MeshRenderer>()!;
        r.Material.Emission = color;
        r.Material.Unlit = true;
        return e;
    }

    /// A box of <paramref name="size"/> with its edges cut by <paramref name="bevel"/>, optionally
    /// narrowed towards the top (<paramref name="topInset"/>, a fraction of the width) and sloped at
    /// the front and back (world units the top edge is pulled in): hulls, turrets, mantlets, plates.
    public static MeshRenderer Bevel(Scene scene, Entity parent, string name, Vector3 at, Vector3 size, float bevel, Color color,
        float topInset = 0f, float frontSlope = 0f, float rearSlope = 0f, BoxUv uvs = BoxUv.PerFace)
    {
        var key = new ShapeKey(0, Round(size), Round(bevel), Round(topInset), Round(frontSlope), Round(rearSlope), uvs);
        var mesh = Shapes.GetOrAdd(key, static k => ShapeMeshes.BevelBox(k.Size, k.Bevel, k.TopInset, k.FrontSlope, k.RearSlope, k.Uvs));
        return Built(scene, parent, name, at, mesh, color);
    }

    /// An upright cylinder with chamfered rims: round turrets, hatches, caps, plinths.
    public static MeshRenderer Rounded(Scene scene, Entity parent, string name, Vector3 at, float diameter, float height, float bevel, Color color)
    {
        var key = new ShapeKey(1, Round(new Vector3(diameter, height, diameter)), Round(bevel), 0f, 0f, 0f);
        var mesh = Shapes.GetOrAdd(key, static k => ShapeMeshes.RoundedCylinder(k.Size.X, k.Size.Y, k.Bevel, SegmentsFor(k.Size.X)));
        return Built(scene, parent, name, at, mesh, color);
    }

    /// A rounded cylinder lying along the parent's forward axis: barrels, muzzle rings, exhausts.
    public static MeshRenderer RoundedTube(Scene scene, Entity parent, string name, Vector3 at, float diameter, float length, float bevel, Color color)
    {
        var r = Rounded(scene, parent, name, at, diameter, length, bevel, color);
        r.Transform.LocalRotation = AlongZ;
        return r;
    }

    /// A road wheel turning about the parent's sideways axis, with a lighter hub cap on its outer face
    /// (<paramref name="side"/> -1 left, 1 right).
    public static MeshRenderer Wheel(Scene scene, Entity parent, string name, Vector3 at, float diameter, float width, int side, Color tyre, Color hub)
    {
        // Wheels are many and small: a plain rim, no chamfer bands.
        var wheel = Rounded(scene, parent, name, at, diameter, width, 0f, tyre);
        wheel.Transform.LocalRotation = AlongX;
        // Local +Y of the turned wheel points to the parent's -X.
        var hubMesh = Shapes.GetOrAdd(new ShapeKey(1, Round(new Vector3(diameter * 0.5f, width * 0.5f, diameter * 0.5f)), 0f, 0f, 0f, 0f),
            static k => ShapeMeshes.RoundedCylinder(k.Size.X, k.Size.Y, k.Bevel, SegmentsFor(k.Size.X)));
        Built(scene, wheel.Entity, name + "Hub", new Vector3(0f, -side * width * 0.4f, 0f), hubMesh, hub);
        return wheel;
    }

    /// Points around a round part: a wheel or a barrel a few pixels across needs no more than a dozen,
    /// and software GL pays for every vertex of every part of every tank.
    private static int SegmentsFor(float diameter) => diameter < 0.12f ? 6 : diameter < 0.3f ? 8 : diameter < 0.6f ? 12 : 16;

    private static MeshRenderer Built(Scene scene, Entity parent, string name, Vector3 at, Mesh mesh, Color color)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = at;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Paint(color);
        return r;
    }

    private static readonly ConcurrentDictionary<Color, Material> Paints = new();

    /// The shared plain material of a colour: every crafted part of one colour draws in one batch.
    /// It is shared, so an effect that tints one part gives that part a <see cref="Material.Clone"/>.
    public static Material Paint(Color color) => Paints.GetOrAdd(color, static c => new Material(c));

    public static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// Turns an upright (Y) shape to lie along X; which end points where does not matter for round shapes.
    public static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    // Measurements are rounded to a tenth of a millimetre, so shapes that differ only by float noise share a mesh.
    private static float Round(float v) => MathF.Round(v * 10000f) / 10000f;

    private static Vector3 Round(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White, t);

    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t);
}
