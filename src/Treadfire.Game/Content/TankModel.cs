using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// The crafted low-poly look every tank of the game shares, built from <see cref="ModelParts"/>: a
/// hull pivot <c>Body</c> with the bevelled hull (sloped glacis, engine deck and exhausts) riding
/// between two tracks with road wheels and fenders, a separate turret pivot <c>CannonRoot</c> with the
/// turret, hatch, mantlet and barrels, a weapon mount at each muzzle, and the upright round physics
/// body under it all. <see cref="PlayerTanks"/> and <see cref="Enemies"/> build their tanks from these
/// pieces in their own colours.
///
/// One scale rule holds for both sides: a tank's size follows its <see cref="Look.Weight"/> alone
/// (0 the lightest scout, 1 the heaviest two-gun tank), so a light enemy is exactly as big as the
/// player's scout and never looks bigger beside it.
internal static class TankModel
{
    /// Hull, track width and turret of the lightest and of the heaviest tank; sizes in world units.
    private static readonly Vector3 LightestHull = new(0.66f, 0.24f, 0.96f);
    private static readonly Vector3 HeaviestHull = new(1.04f, 0.36f, 1.38f);
    private const float LightestTrack = 0.17f;
    private const float HeaviestTrack = 0.26f;
    private static readonly Vector3 LightestTurret = new(0.44f, 0.2f, 0.44f);
    private static readonly Vector3 HeaviestTurret = new(0.76f, 0.28f, 0.76f);

    /// The weight class and guns of one tank. <see cref="BarrelX"/> holds the sideways offset of each
    /// barrel, one weapon mount per barrel; <see cref="TurretLength"/> stretches a square turret.
    public sealed record Look(
        float Weight,
        bool RoundTurret,
        float[] BarrelX,
        float BarrelLength,
        float BarrelThickness,
        Color HullColor,
        Color TurretColor,
        float TurretLength = 1f)
    {
        public Vector3 Hull => Vector3.Lerp(LightestHull, HeaviestHull, Math.Clamp(Weight, 0f, 1f));

        public float TrackWidth => LightestTrack + (HeaviestTrack - LightestTrack) * Math.Clamp(Weight, 0f, 1f);

        public Vector3 Turret
        {
            get
            {
                var t = Vector3.Lerp(LightestTurret, HeaviestTurret, Math.Clamp(Weight, 0f, 1f));
                return RoundTurret ? t : t with { Z = t.Z * TurretLength };
            }
        }
    }

    /// The colours of the running gear and the guns, one set per side of the battle.
    public sealed record Palette(Color Track, Color Tread, Color Barrel, Color Wheel, Color Hub)
    {
        /// The belt with its tread bars, shared by every track of this side (one batch).
        public Material TreadMaterial { get; } = new(Track, TextureKind.Stripes, Tread.WithAlpha(0.85f), new Vector2(1f, 15f));
    }

    public static float TrackHeight(Look look) => look.Hull.Y * 0.95f;

    /// How far the hull sits above the ground, riding between its tracks.
    public static float HullLift(Look look) => TrackHeight(look) * 0.45f;

    /// Height of the hull roof, where the turret pivot sits.
    public static float RoofHeight(Look look) => HullLift(look) + look.Hull.Y;

    /// Width or length across the tracks, whichever is the larger: what the round collider must cover.
    public static float Footprint(Look look) => MathF.Max(look.Hull.X + 2f * look.TrackWidth, look.Hull.Z * 1.06f);

    /// How far the glacis leans back, per unit of hull height.
    public const float GlacisSlope = 0.55f;

    /// The hull under <paramref name="body"/>: a bevelled box with a sloped glacis at the front. It is
    /// the first renderer of the body (the enemy's on-screen test reads it) and casts the one soft
    /// shadow of the whole tank, shaped to the tracks' footprint and turning with the hull.

    public static MeshRenderer Hull(Scene scene, Entity body, Look look)
    {
        var size = look.Hull;
        var hull = ModelParts.Bevel(scene, body, "Hull", new Vector3(0f, HullLift(look) + size.Y * 0.5f, 0f), size, size.Y * 0.14f, look.HullColor,
            topInset: 0.06f, frontSlope: size.Y * GlacisSlope, rearSlope: size.Y * 0.2f);
        hull.CastsBlobShadow = true;
        hull.BlobShadowFootprint = new Vector2((size.X + 2f * look.TrackWidth) * 1.12f, size.Z * 1.2f);
        return hull;
    }

    /// The engine deck behind the turret and two exhausts out of the back: the rear reads as the rear
    /// from the high camera, whichever way the tank drives.
    public static void EngineDeck(Scene scene, Entity body, Look look, Palette palette)
    {
        var size = look.Hull;
        var roof = RoofHeight(look);
        var deck = new Vector3(size.X * 0.62f, 0.035f, size.Z * 0.24f);
        ModelParts.Bevel(scene, body, "EngineDeck", new Vector3(0f, roof + deck.Y * 0.5f - 0.005f, -size.Z * 0.33f), deck, 0.012f,
            ModelParts.Darken(look.HullColor, 0.28f));
        var exhaustD = 0.05f + 0.03f * look.Weight;
        for (int side = -1; side <= 1; side += 2)
        {
            var pipe = ModelParts.RoundedTube(scene, body, side < 0 ? "ExhaustLeft" : "ExhaustRight",
                new Vector3(side * size.X * 0.3f, HullLift(look) + size.Y * 0.72f, -size.Z * 0.5f + 0.02f), exhaustD, 0.12f, exhaustD * 0.2f,
                ModelParts.Darken(palette.Barrel, 0.25f));
            pipe.Material = Exhaust;
        }
    }

    private static readonly Material Exhaust = new(Color.FromHex("#2A2623")) { Emission = new Color(0.05f, 0.02f, 0.01f) };

    /// The two tracks either side of the hull: a belt with cut ends and tread bars, road wheels on its
    /// outside, a fender over it and, given a <paramref name="skirt"/> colour, an armour skirt.
    public static void Tracks(Scene scene, Entity body, Look look, Palette palette, Color? skirt = null)
    {
        var trackHeight = TrackHeight(look);
        var trackX = look.Hull.X * 0.5f + look.TrackWidth * 0.5f - 0.02f;
        var trackSize = new Vector3(look.TrackWidth, trackHeight, look.Hull.Z * 1.06f);
        var wheels = Math.Max(3, (int)MathF.Round(trackSize.Z / 0.26f));
        var wheelD = trackHeight * 0.74f;
        var fender = new Vector3(look.TrackWidth * 1.08f, 0.028f, trackSize.Z * 0.98f);
        var prints = body.AddComponent<Battlefield.TrackPrints>();
        prints.trackOffset = trackX;
        prints.printWidth = look.TrackWidth * 0.85f;
        for (int side = -1; side <= 1; side += 2)
        {
            var name = side < 0 ? "TrackLeft" : "TrackRight";
            var track = ModelParts.Bevel(scene, body, name, new Vector3(side * trackX, trackHeight * 0.5f, 0f), trackSize, trackHeight * 0.34f, palette.Track);
            track.Material = palette.TreadMaterial;
            var wheelX = side * (trackX + look.TrackWidth * 0.5f - 0.01f);
            for (int w = 0; w < wheels; w++)
            {
                var z = (w - (wheels - 1) * 0.5f) * (trackSize.Z * 0.78f / (wheels - 1));
                ModelParts.Wheel(scene, body, name + "Wheel" + w, new Vector3(wheelX, trackHeight * 0.44f, z), wheelD, 0.05f, side,
                    palette.Wheel, palette.Hub);
            }
            ModelParts.Bevel(scene, body, name + "Fender", new Vector3(side * trackX, trackHeight + fender.Y * 0.5f, 0f), fender, 0.01f,
                ModelParts.Darken(look.HullColor, 0.18f), frontSlope: 0.04f, rearSlope: 0.02f);
            if (skirt is { } skirtColor)
            {
                ModelParts.Bevel(scene, body, name + "Skirt", new Vector3(side * (trackX + look.TrackWidth * 0.5f + 0.03f), trackHeight * 0.72f, 0f),
                    new Vector3(0.035f, trackHeight * 0.5f, trackSize.Z * 0.9f), 0.012f, skirtColor);
            }
        }
    }

    /// The turret pivot on <paramref name="root"/> (not on the hull: it turns on its own) at height
    /// <paramref name="y"/>, with the turret on it set <paramref name="back"/> units behind the pivot and
    /// a turret ring of <paramref name="ringColor"/> under it. Returns the pivot.
    public static Entity CannonRoot(Scene scene, Entity root, Look look, float y, float back, Color ringColor)
    {
        var cannonRoot = scene.CreateEntity("CannonRoot", root.Transform);
        cannonRoot.Transform.LocalPosition = new Vector3(0f, y, 0f);
        var t = look.Turret;
        ModelParts.Rounded(scene, cannonRoot, "TurretRing", new Vector3(0f, 0.02f, -back), MathF.Min(t.X, t.Z) * 1.1f, 0.04f, 0.012f, ringColor);
        if (look.RoundTurret)
        {
            ModelParts.Rounded(scene, cannonRoot, "Turret", new Vector3(0f, t.Y * 0.5f + 0.02f, -back), t.X, t.Y, t.Y * 0.28f, look.TurretColor);
        }
        else
        {
            ModelParts.Bevel(scene, cannonRoot, "Turret", new Vector3(0f, t.Y * 0.5f + 0.02f, -back - 0.02f), t, t.Y * 0.16f, look.TurretColor,
                topInset: 0.14f, frontSlope: t.Y * 0.5f, rearSlope: t.Y * 0.15f);
        }
        return cannonRoot;
    }

    /// Height of the turret roof above the turret pivot.
    public static float TurretTop(Look look) => look.Turret.Y + 0.02f;

    /// A hatch on the turret roof at (<paramref name="x"/>, <paramref name="z"/>).
    public static void Hatch(Scene scene, Entity cannonRoot, Look look, float x, float z, Color color)
    {
        var d = look.Turret.X * 0.3f;
        ModelParts.Rounded(scene, cannonRoot, "Hatch", new Vector3(x, TurretTop(look) + 0.012f, z), d, 0.035f, 0.012f, color);
    }

    /// A whip antenna with a ball tip at the turret's back corner.
    public static void Antenna(Scene scene, Entity cannonRoot, Look look, Palette palette)
    {
        var t = look.Turret;
        var at = new Vector3(t.X * 0.32f, TurretTop(look), -t.Z * 0.36f);
        ModelParts.Part(scene, cannonRoot, "Antenna", PrimitiveMesh.Cylinder, at + new Vector3(0f, 0.22f, 0f), new Vector3(0.016f, 0.44f, 0.016f), palette.Barrel);
        ModelParts.Part(scene, cannonRoot, "AntennaTip", PrimitiveMesh.Sphere, at + new Vector3(0f, 0.45f, 0f), new Vector3(0.035f), palette.Barrel);
    }

    /// The mantlet at the turret front and the barrels out of it, each with a muzzle ring of
    /// <paramref name="muzzleLength"/> (a short lip at 0), and a weapon mount at each muzzle looking
    /// along the barrel; returns the mounts in barrel order.
    public static Entity[] Barrels(Scene scene, Entity cannonRoot, Look look, Palette palette, float muzzleLength = 0f)
    {
        var t = look.Turret;
        var barrelY = t.Y * 0.5f + 0.02f;
        // The mantlet sits on the turret's sloped face; the barrels start out of it.
        var frontZ = t.Z * 0.5f - t.Y * 0.25f - 0.02f;
        var span = look.BarrelX.Length > 1 ? look.BarrelX[^1] - look.BarrelX[0] : 0f;
        var mantlet = new Vector3(span + look.BarrelThickness * 2.4f, t.Y * 0.62f, 0.1f);
        ModelParts.Bevel(scene, cannonRoot, "Mantlet", new Vector3(0f, barrelY, frontZ + mantlet.Z * 0.3f), mantlet, 0.02f,
            ModelParts.Darken(look.TurretColor, 0.2f));
        var barrelStart = frontZ + mantlet.Z * 0.6f;
        var mounts = new Entity[look.BarrelX.Length];
        var lip = MathF.Max(muzzleLength, 0.05f);
        for (int i = 0; i < look.BarrelX.Length; i++)
        {
            var x = look.BarrelX[i];
            ModelParts.RoundedTube(scene, cannonRoot, "Barrel" + i, new Vector3(x, barrelY, barrelStart + look.BarrelLength * 0.5f),
                look.BarrelThickness, look.BarrelLength, look.BarrelThickness * 0.12f, palette.Barrel);
            ModelParts.RoundedTube(scene, cannonRoot, "Muzzle" + i, new Vector3(x, barrelY, barrelStart + look.BarrelLength - lip * 0.5f),
                look.BarrelThickness * (muzzleLength > 0f ? 1.5f : 1.25f), lip, look.BarrelThickness * 0.15f, ModelParts.Darken(palette.Barrel, 0.25f));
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
}
