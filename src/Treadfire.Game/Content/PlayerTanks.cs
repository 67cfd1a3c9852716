using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Content;

/// The five tanks of the garage, in garage order (index = "selected_tank"): from the cheap scout the
/// player starts with to the heavy two-gun tank. Each is built from primitives — hull, tracks, turret,
/// barrels — in the player's blue-green, with its mount points, health, speed and turning.
/// The match controller instantiates one at the spawn point; the garage shows them on its turntable.
public static class PlayerTanks
{
    /// The look and tuning of one tank; all sizes in world units.
    private sealed record Design(
        string Name,
        float Health,
        float MoveSpeed,
        float BodyTurn,
        float CannonTurn,
        Vector3 Hull,
        float TrackWidth,
        Vector3 Turret,
        bool RoundTurret,
        float[] BarrelX,
        float BarrelLength,
        float BarrelThickness,
        bool MuzzleBrake,
        bool Antenna,
        bool Skirts,
        Color HullColor,
        Color TurretColor);

    private static readonly Color TrackColor = Color.FromHex("#2B3034");
    private static readonly Color TreadColor = Color.FromHex("#4A5257");
    private static readonly Color WheelColor = Color.FromHex("#59636A");
    private static readonly Color BarrelColor = Color.FromHex("#34444C");
    private static readonly Color HatchColor = Color.FromHex("#E9F2F1");

    private static readonly Design[] Designs =
    {
        // A light scout with a round turret and the standard 4 units a second: what every player starts with.
        new("Scout", 80f, 200f, 11f, 16f, new(0.66f, 0.24f, 0.96f), 0.17f, new(0.44f, 0.20f, 0.44f), true,
            new[] { 0f }, 0.52f, 0.08f, false, true, false, Color.FromHex("#2BB3A3"), Color.FromHex("#62D6C7")),
        // The quickest of the garage, at a little more armour.
        new("Ranger", 100f, 220f, 12f, 17f, new(0.76f, 0.28f, 1.06f), 0.19f, new(0.50f, 0.22f, 0.54f), false,
            new[] { 0f }, 0.62f, 0.10f, false, true, false, Color.FromHex("#2A9FB8"), Color.FromHex("#5CC5DA")),
        // Long gun with a muzzle brake.
        new("Striker", 120f, 205f, 9.5f, 14f, new(0.82f, 0.30f, 1.16f), 0.21f, new(0.56f, 0.24f, 0.60f), true,
            new[] { 0f }, 0.86f, 0.10f, true, false, false, Color.FromHex("#23A88A"), Color.FromHex("#52CDA9")),
        new("Twinfang", 145f, 190f, 8f, 13f, new(0.90f, 0.32f, 1.22f), 0.22f, new(0.64f, 0.24f, 0.62f), false,
            new[] { -0.13f, 0.13f }, 0.70f, 0.09f, false, false, true, Color.FromHex("#1E8FA6"), Color.FromHex("#4AB9D0")),
        // The heavy two-gun tank: wide, armoured skirts, thick barrels.
        new("Titan", 190f, 170f, 6.5f, 11f, new(1.04f, 0.36f, 1.38f), 0.26f, new(0.76f, 0.28f, 0.76f), false,
            new[] { -0.18f, 0.18f }, 0.84f, 0.13f, true, true, true, Color.FromHex("#1A7F86"), Color.FromHex("#40A9B0")),
    };

    /// Display names in garage order.
    public static readonly string[] Names = Array.ConvertAll(Designs, d => d.Name);

    /// One template per garage tank, in garage order.
    public static readonly Template[] All = Array.ConvertAll(Designs, d => new Template("PlayerTank_" + d.Name, s => Build(s, d)));

    private static Entity Build(Scene scene, Design d)
    {
        var root = scene.CreateEntity("PlayerTank_" + d.Name);
        root.Tag = "Player";

        // The hull pivot turns towards the drive direction; the root itself never turns, so the physics
        // body stays upright and the follow camera keeps its heading.
        var body = scene.CreateEntity("Body", root.Transform);
        var trackHeight = d.Hull.Y * 0.95f;
        var hullLift = trackHeight * 0.45f;
        var hull = Part(scene, body, "Hull", PrimitiveMesh.Cube, new Vector3(0f, hullLift + d.Hull.Y * 0.5f, 0f), d.Hull, d.HullColor);
        // One soft shadow under the whole tank, from the hull.
        hull.CastsBlobShadow = true;
        hull.BlobShadowSize = d.Hull.Z * 1.45f;
        // A lighter deck and a darker nose make the front readable from above.
        Part(scene, body, "Deck", PrimitiveMesh.Cube, new Vector3(0f, hullLift + d.Hull.Y + 0.01f, -d.Hull.Z * 0.08f),
            new Vector3(d.Hull.X * 0.86f, 0.02f, d.Hull.Z * 0.7f), Lighten(d.HullColor, 0.18f));
        Part(scene, body, "Nose", PrimitiveMesh.Cube, new Vector3(0f, hullLift + d.Hull.Y * 0.45f, d.Hull.Z * 0.5f + 0.02f),
            new Vector3(d.Hull.X * 0.9f, d.Hull.Y * 0.7f, 0.05f), Darken(d.HullColor, 0.25f));

        var trackX = d.Hull.X * 0.5f + d.TrackWidth * 0.5f - 0.02f;
        var trackSize = new Vector3(d.TrackWidth, trackHeight, d.Hull.Z * 1.06f);
        for (int side = -1; side <= 1; side += 2)
        {
            var name = side < 0 ? "TrackLeft" : "TrackRight";
            var track = Part(scene, body, name, PrimitiveMesh.Cube, new Vector3(side * trackX, trackHeight * 0.5f, 0f), trackSize, TrackColor);
            track.Material = new Material(TrackColor, TextureKind.Stripes, TreadColor.WithAlpha(0.8f), new Vector2(9f, 1f));
            // Road wheels showing on the outside of each track.
            const int wheels = 4;
            var wheelD = trackHeight * 0.72f;
            for (int w = 0; w < wheels; w++)
            {
                var z = (w - (wheels - 1) * 0.5f) * (trackSize.Z * 0.8f / (wheels - 1));
                var wheel = Part(scene, body, name + "Wheel" + w, PrimitiveMesh.Cylinder,
                    new Vector3(side * (trackX + d.TrackWidth * 0.5f + 0.005f), trackHeight * 0.45f, z),
                    new Vector3(wheelD, 0.03f, wheelD), WheelColor);
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            }
            if (d.Skirts)
            {
                Part(scene, body, name + "Skirt", PrimitiveMesh.Cube,
                    new Vector3(side * (trackX + d.TrackWidth * 0.5f + 0.025f), trackHeight * 0.78f, 0f),
                    new Vector3(0.03f, trackHeight * 0.42f, trackSize.Z * 0.92f), Darken(d.HullColor, 0.12f));
            }
        }

        // The turret pivot sits on the hull roof and turns on its own towards the aim.
        var turretY = hullLift + d.Hull.Y;
        var cannonRoot = scene.CreateEntity("CannonRoot", root.Transform);
        cannonRoot.Transform.LocalPosition = new Vector3(0f, turretY, 0f);
        Part(scene, cannonRoot, "Turret", d.RoundTurret ? PrimitiveMesh.Cylinder : PrimitiveMesh.Cube,
            new Vector3(0f, d.Turret.Y * 0.5f, -0.04f), d.Turret, d.TurretColor);
        Part(scene, cannonRoot, "Hatch", PrimitiveMesh.Cylinder, new Vector3(-d.Turret.X * 0.18f, d.Turret.Y + 0.02f, -0.1f),
            new Vector3(d.Turret.X * 0.3f, 0.04f, d.Turret.X * 0.3f), HatchColor);
        if (d.Antenna)
        {
            Part(scene, cannonRoot, "Antenna", PrimitiveMesh.Cylinder, new Vector3(d.Turret.X * 0.36f, d.Turret.Y + 0.2f, -d.Turret.Z * 0.38f),
                new Vector3(0.015f, 0.4f, 0.015f), BarrelColor);
        }

        var barrelY = d.Turret.Y * 0.5f;
        var barrelStart = d.Turret.Z * 0.5f - 0.08f;
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var mounts = new Entity[d.BarrelX.Length];
        for (int i = 0; i < d.BarrelX.Length; i++)
        {
            var x = d.BarrelX[i];
            var barrel = Part(scene, cannonRoot, "Barrel" + i, PrimitiveMesh.Cylinder,
                new Vector3(x, barrelY, barrelStart + d.BarrelLength * 0.5f),
                new Vector3(d.BarrelThickness, d.BarrelLength, d.BarrelThickness), BarrelColor);
            barrel.Transform.LocalRotation = alongZ;
            var muzzleLength = d.MuzzleBrake ? 0.12f : 0.06f;
            var muzzle = Part(scene, cannonRoot, "Muzzle" + i, PrimitiveMesh.Cylinder,
                new Vector3(x, barrelY, barrelStart + d.BarrelLength - muzzleLength * 0.5f),
                new Vector3(d.BarrelThickness * 1.45f, muzzleLength, d.BarrelThickness * 1.45f), Darken(BarrelColor, 0.2f));
            muzzle.Transform.LocalRotation = alongZ;
            // Weapons are mounted at the muzzle, looking along the barrel.
            var mount = scene.CreateEntity("WeaponMount" + i, cannonRoot.Transform);
            mount.Transform.LocalPosition = new Vector3(x, barrelY, barrelStart + d.BarrelLength);
            mounts[i] = mount;
        }

        // An upright, frictionless body that never sleeps: the controller sets its velocity every step.
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.TankLike = true;
        // The root never turns, so the collider is round about the vertical: it fits the hull whatever
        // way the hull points, a little generous at the sides.
        var collider = root.AddComponent<CylinderCollider>();
        var footprint = MathF.Max(d.Hull.X + 2f * d.TrackWidth, d.Hull.Z * 1.06f);
        collider.Radius = footprint * 0.44f;
        collider.Height = turretY + d.Turret.Y;
        collider.Center = new Vector3(0f, collider.Height * 0.5f, 0f);

        var tank = root.AddComponent<TankController>();
        tank.body = body;
        tank.cannonRoot = cannonRoot;
        tank.weaponMountPoints = mounts;
        tank.health = d.Health;
        tank.tankMoveSpeed = d.MoveSpeed;
        tank.bodyRotationSpeed = d.BodyTurn;
        tank.cannonRotationSpeed = d.CannonTurn;
        return root;
    }

    /// One primitive of the tank's look, as a leaf entity scaled to its size.
    private static MeshRenderer Part(Scene scene, Entity parent, string name, PrimitiveMesh shape, Vector3 localPosition, Vector3 size, Color color)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = localPosition;
        e.Transform.LocalScale = size;
        return e.AddComponent<MeshRenderer>().Set(shape, color);
    }

    private static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White, t);

    private static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t);
}
