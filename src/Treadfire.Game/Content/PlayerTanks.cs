using System.Numerics;
using Treadfire.Engine.Core;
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
        float[] BarrelX,
        float BarrelLength,
        float BarrelThickness,
        Color HullColor,
        Color TurretColor);

    private static readonly Color TrackColor = Color.FromHex("#2B3034");
    private static readonly Color BarrelColor = Color.FromHex("#37474F");

    private static readonly Design[] Designs =
    {
        new("Scout", 80f, 230f, 12f, 17f, new(0.70f, 0.26f, 1.00f), 0.18f, new(0.42f, 0.20f, 0.46f),
            new[] { 0f }, 0.55f, 0.08f, Color.FromHex("#2BB3A3"), Color.FromHex("#5FD3C4")),
        new("Ranger", 100f, 210f, 10f, 15f, new(0.80f, 0.30f, 1.10f), 0.20f, new(0.50f, 0.22f, 0.54f),
            new[] { 0f }, 0.65f, 0.10f, Color.FromHex("#2A9FB8"), Color.FromHex("#5CC5DA")),
        new("Striker", 120f, 200f, 9f, 14f, new(0.85f, 0.32f, 1.20f), 0.22f, new(0.54f, 0.24f, 0.60f),
            new[] { 0f }, 0.85f, 0.11f, Color.FromHex("#23A88A"), Color.FromHex("#4ECBA8")),
        new("Twinfang", 140f, 190f, 8f, 13f, new(0.90f, 0.34f, 1.24f), 0.22f, new(0.62f, 0.24f, 0.62f),
            new[] { -0.12f, 0.12f }, 0.70f, 0.09f, Color.FromHex("#1E8FA6"), Color.FromHex("#48B8CF")),
        new("Titan", 180f, 170f, 6.5f, 11f, new(1.05f, 0.38f, 1.40f), 0.26f, new(0.74f, 0.28f, 0.74f),
            new[] { -0.17f, 0.17f }, 0.85f, 0.12f, Color.FromHex("#1A7F86"), Color.FromHex("#3FA9AF")),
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
        Part(scene, body, "Hull", new Vector3(0f, hullLift + d.Hull.Y * 0.5f, 0f), d.Hull, d.HullColor);
        var trackX = d.Hull.X * 0.5f + d.TrackWidth * 0.5f - 0.02f;
        var trackSize = new Vector3(d.TrackWidth, trackHeight, d.Hull.Z * 1.04f);
        Part(scene, body, "TrackLeft", new Vector3(-trackX, trackHeight * 0.5f, 0f), trackSize, TrackColor);
        Part(scene, body, "TrackRight", new Vector3(trackX, trackHeight * 0.5f, 0f), trackSize, TrackColor);

        // The turret pivot sits on the hull roof and turns on its own towards the aim.
        var turretY = hullLift + d.Hull.Y;
        var cannonRoot = scene.CreateEntity("CannonRoot", root.Transform);
        cannonRoot.Transform.LocalPosition = new Vector3(0f, turretY, 0f);
        Part(scene, cannonRoot, "Turret", new Vector3(0f, d.Turret.Y * 0.5f, -0.04f), d.Turret, d.TurretColor);

        var barrelY = d.Turret.Y * 0.55f;
        var mounts = new Entity[d.BarrelX.Length];
        for (int i = 0; i < d.BarrelX.Length; i++)
        {
            var x = d.BarrelX[i];
            var barrelStart = d.Turret.Z * 0.5f - 0.04f;
            Part(scene, cannonRoot, "Barrel" + i, new Vector3(x, barrelY, barrelStart + d.BarrelLength * 0.5f),
                new Vector3(d.BarrelThickness, d.BarrelThickness, d.BarrelLength), BarrelColor);
            // Weapons are mounted at the muzzle, looking along the barrel.
            var mount = scene.CreateEntity("WeaponMount" + i, cannonRoot.Transform);
            mount.Transform.LocalPosition = new Vector3(x, barrelY, barrelStart + d.BarrelLength);
            mounts[i] = mount;
        }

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

    /// One box of the tank's look, as a leaf entity scaled to its size.
    private static Entity Part(Scene scene, Entity parent, string name, Vector3 localPosition, Vector3 size, Color color)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = localPosition;
        e.Transform.LocalScale = size;
        _ = color;
        return e;
    }
}
