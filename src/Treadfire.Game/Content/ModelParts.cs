using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// The primitive pieces weapons and shells are modelled from: a scaled primitive, a tube lying along
/// the forward axis and a small glowing ball. <see cref="Weapons"/>, <see cref="LauncherWeapons"/>,
/// <see cref="LauncherWeaponsLaser"/>, <see cref="LauncherWeaponsShells"/> and <see cref="Pickups"/> build their looks from them.
internal static class ModelParts
{
    /// One primitive of the look, as a leaf entity scaled to its size.
    public static Entity Part(Scene scene, Entity parent, string name, PrimitiveMesh shape, Vector3 at, Vector3 size, Color color)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = at;
        e.Transform.LocalScale = size;
        e.AddComponent<MeshRenderer>().Set(shape, color);
        return e;
    }

    /// A cylinder lying along the parent's forward axis.
    public static Entity Tube(Scene scene, Entity parent, string name, Vector3 at, float diameter, float length, Color color)
    {
        var e = Part(scene, parent, name, PrimitiveMesh.Cylinder, at, new Vector3(diameter, length, diameter), color);
        e.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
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
}
