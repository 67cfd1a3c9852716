using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// The primitive-built look every tank of the game shares: a hull pivot <c>Body</c> with the hull and
/// its two tracks, a separate turret pivot <c>CannonRoot</c> with the turret and its barrels, a weapon
/// mount at each muzzle, and the upright round physics body under it all. <see cref="PlayerTanks"/> and
/// <see cref="Enemies"/> build their tanks from these pieces and add their own details (decks, noses,
/// hatches, bands) in their own colours.
internal static class TankModel
{
    /// The proportions and colours of one tank; sizes in world units. <see cref="BarrelX"/> holds the
    /// sideways offset of each barrel, one weapon mount per barrel.
    public sealed record Look(
        Vector3 Hull,
        float TrackWidth,
        Vector3 Turret,
        bool RoundTurret,
        float[] BarrelX,
        float BarrelLength,
        float BarrelThickness,
        Color HullColor,
        Color TurretColor);

    /// The colours of the running gear and the guns, one set per side of the battle. Only tanks built
    /// with road wheels use <see cref="Wheel"/>.
    public sealed record Palette(Color Track, Color Tread, Color Barrel, Color Wheel = default);

    public static float TrackHeight(Look look) => look.Hull.Y * 0.95f;

    /// How far the hull sits above the ground, riding between its tracks.
    public static float HullLift(Look look) => TrackHeight(look) * 0.45f;

    /// Height of the hull roof, where the turret pivot sits.
    public static float RoofHeight(Look look) => HullLift(look) + look.Hull.Y;

    /// Width or length across the tracks, whichever is the larger: what the round collider must cover.
    public static float Footprint(Look look) => MathF.Max(look.Hull.X + 2f * look.TrackWidth, look.Hull.Z * 1.06f);

    public static PrimitiveMesh TurretShape(Look look) => look.RoundTurret ? PrimitiveMesh.Cylinder : PrimitiveMesh.Cube;

    /// The hull box under <paramref name="body"/>. It is the first renderer of the body (the enemy's
    /// on-screen test reads it) and casts the one soft shadow under the whole tank.
    public static MeshRenderer Hull(Scene scene, Entity body, Look look)
    {
        var hull = Part(scene, body, "Hull", PrimitiveMesh.Cube, new Vector3(0f, HullLift(look) + look.Hull.Y * 0.5f, 0f), look.Hull, look.HullColor);
        hull.CastsBlobShadow = true;
        hull.BlobShadowSize = look.Hull.Z * 1.45f;
        return hull;
    }

    /// The two striped tracks either side of the hull, each with <paramref name="wheels"/> road wheels
    /// on its outside and, given a <paramref name="skirt"/> colour, an armour skirt over it.
    public static void Tracks(Scene scene, Entity body, Look look, Palette palette, int wheels = 0, Color? skirt = null)
    {
        var trackHeight = TrackHeight(look);
        var trackX = look.Hull.X * 0.5f + look.TrackWidth * 0.5f - 0.02f;
        var trackSize = new Vector3(look.TrackWidth, trackHeight, look.Hull.Z * 1.06f);
        for (int side = -1; side <= 1; side += 2)
        {
            var name = side < 0 ? "TrackLeft" : "TrackRight";
            var track = Part(scene, body, name, PrimitiveMesh.Cube, new Vector3(side * trackX, trackHeight * 0.5f, 0f), trackSize, palette.Track);
            track.Material = new Material(palette.Track, TextureKind.Stripes, palette.Tread.WithAlpha(0.8f), new Vector2(9f, 1f));
            var wheelD = trackHeight * 0.72f;
            for (int w = 0; w < wheels; w++)
            {
                var z = (w - (wheels - 1) * 0.5f) * (trackSize.Z * 0.8f / (wheels - 1));
                var wheel = Part(scene, body, name + "Wheel" + w, PrimitiveMesh.Cylinder,
                    new Vector3(side * (trackX + look.TrackWidth * 0.5f + 0.005f), trackHeight * 0.45f, z),
                    new Vector3(wheelD, 0.03f, wheelD), palette.Wheel);
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            }
            if (skirt is { } skirtColor)
            {
                Part(scene, body, name + "Skirt", PrimitiveMesh.Cube,
                    new Vector3(side * (trackX + look.TrackWidth * 0.5f + 0.025f), trackHeight * 0.78f, 0f),
                    new Vector3(0.03f, trackHeight * 0.42f, trackSize.Z * 0.92f), skirtColor);
            }
        }
    }

    /// The turret pivot on <paramref name="root"/> (not on the hull: it turns on its own) at height
    /// <paramref name="y"/>, with the turret on it set <paramref name="back"/> units behind the pivot.
    public static Entity CannonRoot(Scene scene, Entity root, Look look, float y, float back)
    {
        var cannonRoot = scene.CreateEntity("CannonRoot", root.Transform);
        cannonRoot.Transform.LocalPosition = new Vector3(0f, y, 0f);
        Part(scene, cannonRoot, "Turret", TurretShape(look), new Vector3(0f, look.Turret.Y * 0.5f, -back), look.Turret, look.TurretColor);
        return cannonRoot;
    }

    /// The barrels out of the turret front, each with a darker muzzle ring of
    /// <paramref name="muzzleLength"/> (none at 0), and a weapon mount at each muzzle looking along the
    /// barrel; returns the mounts in barrel order.
    public static Entity[] Barrels(Scene scene, Entity cannonRoot, Look look, Palette palette, float muzzleLength = 0f)
    {
        var barrelY = look.Turret.Y * 0.5f;
        var barrelStart = look.Turret.Z * 0.5f - 0.08f;
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var mounts = new Entity[look.BarrelX.Length];
        for (int i = 0; i < look.BarrelX.Length; i++)
        {
            var x = look.BarrelX[i];
            var barrel = Part(scene, cannonRoot, "Barrel" + i, PrimitiveMesh.Cylinder,
                new Vector3(x, barrelY, barrelStart + look.BarrelLength * 0.5f),
                new Vector3(look.BarrelThickness, look.BarrelLength, look.BarrelThickness), palette.Barrel);
            barrel.Transform.LocalRotation = alongZ;
            if (muzzleLength > 0f)
            {
                var muzzle = Part(scene, cannonRoot, "Muzzle" + i, PrimitiveMesh.Cylinder,
                    new Vector3(x, barrelY, barrelStart + look.BarrelLength - muzzleLength * 0.5f),
                    new Vector3(look.BarrelThickness * 1.45f, muzzleLength, look.BarrelThickness * 1.45f), Darken(palette.Barrel, 0.2f));
                muzzle.Transform.LocalRotation = alongZ;
            }
            var mount = scene.CreateEntity("WeaponMount" + i, cannonRoot.Transform);
            mount.Transform.LocalPosition = new Vector3(x, barrelY, barrelStart + look.BarrelLength);
            mounts[i] = mount;
        }
        return mounts;
    }

    /// An upright, frictionless body that never sleeps (its controller sets the velocity every physics
    /// step) with a vertical round collider from <paramref name="bottom"/> up to <paramref name="top"/>.
    /// The root never turns, so a round collider fits the hull whichever way the hull points.
    public static Rigidbody UprightBody(Entity root, float radius, float bottom, float top)
    {
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.TankLike = true;
        var collider = root.AddComponent<CylinderCollider>();
        collider.Radius = radius;
        collider.Height = top - bottom;
        collider.Center = new Vector3(0f, bottom + collider.Height * 0.5f, 0f);
        return rigidbody;
    }

    /// One primitive of the look, as a leaf entity scaled to its size.
    public static MeshRenderer Part(Scene scene, Entity parent, string name, PrimitiveMesh shape, Vector3 localPosition, Vector3 size, Color color)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = localPosition;
        e.Transform.LocalScale = size;
        return e.AddComponent<MeshRenderer>().Set(shape, color);
    }

    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White, t);

    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t);
}
