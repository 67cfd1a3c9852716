using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Content;

/// The five tanks of the garage, in garage order (index = "selected_tank"): from the cheap scout the
/// player starts with to the heavy two-gun tank. Each is built on the shared <see cref="TankModel"/> in
/// the player's blue-green, with its mount points, health, speed and turning.
/// The match controller instantiates one at the spawn point; the garage shows them on its turntable.
public static class PlayerTanks
{
    /// The tuning and look of one tank; all sizes in world units.
    private sealed record Design(
        string Name,
        float Health,
        float MoveSpeed,
        float BodyTurn,
        float CannonTurn,
        TankModel.Look Look,
        bool MuzzleBrake = false,
        bool Antenna = false,
        bool Skirts = false);

    private static readonly TankModel.Palette Palette = new(
        Track: Color.FromHex("#2B3034"), Tread: Color.FromHex("#4A5257"), Barrel: Color.FromHex("#34444C"), Wheel: Color.FromHex("#59636A"));

    private static readonly Color HatchColor = Color.FromHex("#E9F2F1");

    private static readonly Design[] Designs =
    {
        // A light scout with a round turret and the standard 4 units a second: what every player starts with.
        new("Scout", 80f, 200f, 11f, 16f, new(new(0.66f, 0.24f, 0.96f), 0.17f, new(0.44f, 0.20f, 0.44f), true,
            [0f], 0.52f, 0.08f, Color.FromHex("#2BB3A3"), Color.FromHex("#62D6C7")), Antenna: true),
        // The quickest of the garage, at a little more armour.
        new("Ranger", 100f, 220f, 12f, 17f, new(new(0.76f, 0.28f, 1.06f), 0.19f, new(0.50f, 0.22f, 0.54f), false,
            [0f], 0.62f, 0.10f, Color.FromHex("#2A9FB8"), Color.FromHex("#5CC5DA")), Antenna: true),
        // Long gun with a muzzle brake.
        new("Striker", 120f, 205f, 9.5f, 14f, new(new(0.82f, 0.30f, 1.16f), 0.21f, new(0.56f, 0.24f, 0.60f), true,
            [0f], 0.86f, 0.10f, Color.FromHex("#23A88A"), Color.FromHex("#52CDA9")), MuzzleBrake: true),
        new("Twinfang", 145f, 190f, 8f, 13f, new(new(0.90f, 0.32f, 1.22f), 0.22f, new(0.64f, 0.24f, 0.62f), false,
            [-0.13f, 0.13f], 0.70f, 0.09f, Color.FromHex("#1E8FA6"), Color.FromHex("#4AB9D0")), Skirts: true),
        // The heavy two-gun tank: wide, armoured skirts, thick barrels.
        new("Titan", 190f, 170f, 6.5f, 11f, new(new(1.04f, 0.36f, 1.38f), 0.26f, new(0.76f, 0.28f, 0.76f), false,
            [-0.18f, 0.18f], 0.84f, 0.13f, Color.FromHex("#1A7F86"), Color.FromHex("#40A9B0")), MuzzleBrake: true, Antenna: true, Skirts: true),
    };

    /// Display names in garage order.
    public static readonly string[] Names = Array.ConvertAll(Designs, d => d.Name);

    /// Radius of the body of the garage's widest tank: the level checker proves every map at this size.
    public static readonly float LargestBodyRadius = Designs.Max(d => BodyRadius(d.Look));

    private static float BodyRadius(TankModel.Look look) => TankModel.Footprint(look) * 0.44f;

    /// One template per garage tank, in garage order.
    public static readonly Template[] All = Array.ConvertAll(Designs, d => new Template("PlayerTank_" + d.Name, s => Build(s, d)));

    private static Entity Build(Scene scene, Design d)
    {
        var look = d.Look;
        var root = scene.CreateEntity("PlayerTank_" + d.Name);
        root.Tag = "Player";

        // The hull pivot turns towards the drive direction; the root itself never turns, so the physics
        // body stays upright and the follow camera keeps its heading.
        var body = scene.CreateEntity("Body", root.Transform);
        var hullLift = TankModel.HullLift(look);
        TankModel.Hull(scene, body, look);
        // A lighter deck and a darker nose make the front readable from above.
        TankModel.Part(scene, body, "Deck", PrimitiveMesh.Cube, new Vector3(0f, hullLift + look.Hull.Y + 0.01f, -look.Hull.Z * 0.08f),
            new Vector3(look.Hull.X * 0.86f, 0.02f, look.Hull.Z * 0.7f), TankModel.Lighten(look.HullColor, 0.18f));
        TankModel.Part(scene, body, "Nose", PrimitiveMesh.Cube, new Vector3(0f, hullLift + look.Hull.Y * 0.45f, look.Hull.Z * 0.5f + 0.02f),
            new Vector3(look.Hull.X * 0.9f, look.Hull.Y * 0.7f, 0.05f), TankModel.Darken(look.HullColor, 0.25f));
        TankModel.Tracks(scene, body, look, Palette, wheels: 4, skirt: d.Skirts ? TankModel.Darken(look.HullColor, 0.12f) : null);

        // The turret pivot sits on the hull roof and turns on its own towards the aim.
        var turretY = TankModel.RoofHeight(look);
        var cannonRoot = TankModel.CannonRoot(scene, root, look, turretY, back: 0.04f);
        TankModel.Part(scene, cannonRoot, "Hatch", PrimitiveMesh.Cylinder, new Vector3(-look.Turret.X * 0.18f, look.Turret.Y + 0.02f, -0.1f),
            new Vector3(look.Turret.X * 0.3f, 0.04f, look.Turret.X * 0.3f), HatchColor);
        if (d.Antenna)
        {
            TankModel.Part(scene, cannonRoot, "Antenna", PrimitiveMesh.Cylinder, new Vector3(look.Turret.X * 0.36f, look.Turret.Y + 0.2f, -look.Turret.Z * 0.38f),
                new Vector3(0.015f, 0.4f, 0.015f), Palette.Barrel);
        }
        var mounts = TankModel.Barrels(scene, cannonRoot, look, Palette, muzzleLength: d.MuzzleBrake ? 0.12f : 0.06f);

        // A little generous at the sides: the round collider covers the hull whichever way it points.
        TankModel.UprightBody(root, BodyRadius(look), bottom: 0f, top: turretY + look.Turret.Y);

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
}
