/*
 * Rings the battlefield with scenery built from primitive meshes. Add walks the four sides with
 * one running prop number, derives each prop's place, size and turn from that number through Hash,
 * and passes them to the builder that look.Props selects. A builder makes one Node under the
 * Scenery root and hangs its Parts on it in the node's own space. No state is kept between calls,
 * so changing the numbering, the salts or PerSide rearranges the props.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Content.Levels;

namespace Treadfire.Game.Content;

/// The scenery of a world look: props in a ring on the apron just outside the battlefield's walls
/// (rocks in the sand yard, snowy pines round the forest base, lamp posts round the night works). They
/// are only seen, never touched: no colliders, and their places come from the map's size alone, so a
/// level always looks the same and the battle's random draws are left alone.
public static class WorldProps
{
    /// Props per side of the battlefield.
    public const int PerSide = 7;

    private static readonly Color Trunk = Color.FromHex("#5A3F2B");
    private static readonly Color Needles = Color.FromHex("#2F6B4A");
    private static readonly Color DarkNeedles = Color.FromHex("#245A3D");
    private static readonly Color SnowCap = Color.FromHex("#F4F8FB");
    private static readonly Color Rock = Color.FromHex("#B39A72");
    private static readonly Color DarkRock = Color.FromHex("#8F7A5A");
    private static readonly Color Bush = Color.FromHex("#8A8A4A");
    private static readonly Color Pole = Color.FromHex("#2C3036");
    private static readonly Color LampHead = Color.FromHex("#FFE3A0");
    private static readonly Color LampGlow = new(1f, 0.72f, 0.32f, 0.16f);
    private static readonly Color Pipe = Color.FromHex("#7D858E");

    public static void Add(Scene scene, LevelFile level, WorldLook look)
    {
        var root = scene.CreateEntity("Scenery");
        // Half extents of a map taken as centred on the world origin; both are measured to the
        // battlefield's edge.
        var halfX = level.Columns * level.CellSize * 0.5f;
        var halfZ = level.Rows * level.CellSize * 0.5f;
        // Runs on from 0 to 27 across the sides, while i restarts on each, so no two sides share a
        // scatter.
        int n = 0;
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i < PerSide; i++, n++)
            {
                // A fixed scatter: evenly along the side, jittered by a hash of the prop's number.
                var along = (i + 0.5f) / PerSide * 2f - 1f + (Hash(n, 1) - 0.5f) * 0.18f;
                // Distance beyond the edge, from 1.8 to just under 6.8 units. The jitter above is
                // at most 0.09 either way against a spacing of 2/7, about 0.286, so neighbours
                // keep their order and no prop reaches a corner.
                var outward = 1.8f + Hash(n, 2) * 5f;
                // LampPost relies on this side numbering to face inwards, so the two switches must
                // change together.
                var at = side switch
                {
                    0 => new Vector3(along * halfX, 0f, halfZ + outward),
                    1 => new Vector3(along * halfX, 0f, -halfZ - outward),
                    2 => new Vector3(-halfX - outward, 0f, along * halfZ),
                    _ => new Vector3(halfX + outward, 0f, along * halfZ),
                };
                var scale = 0.8f + Hash(n, 3) * 0.6f;
                var turn = Hash(n, 4) * 360f;
                switch (look.Props)
                {
                    case WorldLook.PropKind.Pines: PineTree(scene, root, at, scale, n); break;
                    // Chosen by i, not n, so each side starts and ends with a lamp: four lamps and
                    // three pipe stacks.
                    case WorldLook.PropKind.Lamps:
                        if (i % 2 == 0) LampPost(scene, root, at, side);
                        else PipeStack(scene, root, at, turn);
                        break;
                    default: RockPile(scene, root, at, scale, turn, n); break;
                }
            }
        }
    }

    private static void PineTree(Scene scene, Entity root, Vector3 at, float scale, int n)
    {
        var tree = Node(scene, root, "Pine", at, 0f);
        // Scaling the node scales the offsets of its parts too, so the tree stays joined at any
        // size.
        tree.Transform.LocalScale = new Vector3(scale);
        Part(scene, tree, PrimitiveMesh.Cylinder, new(0f, 0.3f, 0f), new(0.22f, 0.6f, 0.22f), Trunk);
        var green = n % 2 == 0 ? Needles : DarkNeedles;
        Part(scene, tree, PrimitiveMesh.Cone, new(0f, 1.1f, 0f), new(1.5f, 1.3f, 1.5f), green);
        Part(scene, tree, PrimitiveMesh.Cone, new(0f, 1.75f, 0f), new(1.15f, 1.1f, 1.15f), green);
        Part(scene, tree, PrimitiveMesh.Cone, new(0f, 2.35f, 0f), new(0.75f, 0.9f, 0.75f), SnowCap);
    }

    private static void RockPile(Scene scene, Entity root, Vector3 at, float scale, float turn, int n)
    {
        var pile = Node(scene, root, "Rocks", at, turn);
        Part(scene, pile, PrimitiveMesh.Sphere, new(0f, 0.25f * scale, 0f), new(1.4f * scale, 0.7f * scale, 1.1f * scale), Rock);
        Part(scene, pile, PrimitiveMesh.Sphere, new(0.7f * scale, 0.15f, 0.3f), new(0.7f * scale, 0.45f * scale, 0.6f * scale), DarkRock);
        if (n % 3 == 0) Part(scene, pile, PrimitiveMesh.Sphere, new(-0.8f, 0.25f, -0.5f), new(0.7f, 0.5f, 0.7f), Bush);
    }

    private static void LampPost(Scene scene, Entity root, Vector3 at, int side)
    {
        // The lamp leans its head over the battlefield.
        var inward = side switch { 0 => 180f, 1 => 0f, 2 => 90f, _ => -90f };
        // The yaw turns local +Z towards the battlefield: side 2 stands at -X, and 90 degrees
        // swings +Z to +X. The arm, head and light pool below therefore use positive Z offsets.
        var lamp = Node(scene, root, "Lamp", at, inward);
        Part(scene, lamp, PrimitiveMesh.Cylinder, new(0f, 1.6f, 0f), new(0.12f, 3.2f, 0.12f), Pole);
        Part(scene, lamp, PrimitiveMesh.Cube, new(0f, 3.15f, 0.45f), new(0.1f, 0.08f, 0.9f), Pole);
        var head = Part(scene, lamp, PrimitiveMesh.Cube, new(0f, 3.05f, 0.9f), new(0.34f, 0.14f, 0.4f), LampHead);
        head.Material.Emission = new Color(1f, 0.82f, 0.45f);
        var pool = Part(scene, lamp, PrimitiveMesh.Cylinder, new(0f, 0.02f, 1.1f), new(3.2f, 0.01f, 3.2f), LampGlow);
        pool.Material.Unlit = true;
        pool.Material.Emission = new Color(0.35f, 0.22f, 0.08f);
    }

    private static void PipeStack(Scene scene, Entity root, Vector3 at, float turn)
    {
        var stack = Node(scene, root, "Pipes", at, turn);
        for (int k = 0; k < 3; k++)
        {
            var x = (k - 1) * 0.55f;
            var pipe = Part(scene, stack, PrimitiveMesh.Cylinder, new(x, 0.26f, 0f), new(0.5f, 2.4f, 0.5f), Pipe);
            // The cylinder's length runs along Y, so a quarter turn about X lays the 2.4 unit pipe
            // along the stack's Z.
            pipe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }
        var top = Part(scene, stack, PrimitiveMesh.Cylinder, new(0f, 0.72f, 0f), new(0.5f, 2.4f, 0.5f), Pipe);
        top.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    }

    private static Entity Node(Scene scene, Entity root, string name, Vector3 at, float turnDegrees)
    {
        var e = scene.CreateEntity(name, root.Transform);
        e.Transform.Position = at;
        e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        return e;
    }

    private static MeshRenderer Part(Scene scene, Entity parent, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var e = scene.CreateEntity(mesh.ToString(), parent.Transform);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = scale;
        var r = e.AddComponent<MeshRenderer>().Set(mesh, color);
        // A material of its own for each part lets LampPost set Emission and Unlit without
        // changing other parts.
        r.Material = new Material(color);
        return r;
    }

    /// A fixed pseudo-random number in [0, 1) for a prop and a purpose.
    private static float Hash(int n, int salt)
    {
        unchecked
        {
            // The products overflow int from small inputs, such as n = 6, and are meant to wrap.
            // Zero for both arguments would give 0; the callers' salts run from 1 to 4, one per
            // purpose, so place, size and turn vary separately.
            var h = (uint)(n * 374761393 + salt * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the largest result is 16777215/16777216 and never
            // rounds up to 1.
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
