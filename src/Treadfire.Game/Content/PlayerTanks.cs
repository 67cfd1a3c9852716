using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Combat;
using Treadfire.Game.Sounds;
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
        Track: Color.FromHex("#2B3034"), Tread: Color.FromHex("#4A5257"), Barrel: Color.FromHex("#34444C"),
        Wheel: Color.FromHex("#3A4247"), Hub: Color.FromHex("#8FA3A8"));

    /// The white hatch marks the player's own tank at a glance.
    private static readonly Color HatchColor = Color.FromHex("#E9F2F1");

    private static readonly Design[] Designs =
    {
        // A light scout with a round turret and the standard 4 units a second: what every player starts with.
        new("Scout", 80f, 200f, 11f, 16f, new(0f, true, [0f], 0.52f, 0.08f, Color.FromHex("#2BB3A3"), Color.FromHex("#62D6C7")), Antenna: true),
        // The quickest of the garage, at a little more armour: a long square turret.
        new("Ranger", 100f, 220f, 12f, 17f, new(0.22f, false, [0f], 0.62f, 0.10f, Color.FromHex("#2A9FB8"), Color.FromHex("#5CC5DA"), TurretLength: 1.12f),
            Antenna: true),
        // Long gun with a muzzle brake.
        new("Striker", 120f, 205f, 9.5f, 14f, new(0.4f, true, [0f], 0.86f, 0.10f, Color.FromHex("#23A88A"), Color.FromHex("#52CDA9")), MuzzleBrake: true),
        new("Twinfang", 145f, 190f, 8f, 13f, new(0.62f, false, [-0.13f, 0.13f], 0.70f, 0.09f, Color.FromHex("#1E8FA6"), Color.FromHex("#4AB9D0")),
            Skirts: true),
        // The heavy two-gun tank: wide, armoured skirts, thick barrels.
        new("Titan", 190f, 170f, 6.5f, 11f, new(1f, false, [-0.18f, 0.18f], 0.84f, 0.13f, Color.FromHex("#1A7F86"), Color.FromHex("#40A9B0")),
            MuzzleBrake: true, Antenna: true, Skirts: true),
    };

    /// The looks in garage order (the gallery and the scale checks read them).
    internal static IReadOnlyList<TankModel.Look> Looks => Array.ConvertAll(Designs, d => d.Look);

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
        root.Tag = Tags.Player;

        // The hull pivot turns towards the drive direction; the root itself never turns, so the physics
        // body stays upright and the follow camera keeps its heading.
        var body = scene.CreateEntity("Body", root.Transform);
        TankModel.Hull(scene, body, look);
        TankModel.EngineDeck(scene, body, look, Palette);
        TankModel.Tracks(scene, body, look, Palette, skirt: d.Skirts ? ModelParts.Darken(look.HullColor, 0.12f) : null);

        // The turret pivot sits on the hull roof and turns on its own towards the aim.
        var turretY = TankModel.RoofHeight(look);
        var cannonRoot = TankModel.CannonRoot(scene, root, look, turretY, back: 0.04f, ringColor: ModelParts.Darken(look.HullColor, 0.3f));
        TankModel.Hatch(scene, cannonRoot, look, -look.Turret.X * 0.18f, -0.1f, HatchColor);
        if (d.Antenna) TankModel.Antenna(scene, cannonRoot, look, Palette);
        var mounts = TankModel.Barrels(scene, cannonRoot, look, Palette, muzzleLength: d.MuzzleBrake ? 0.12f : 0f);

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

        // Destroyed, it goes up like an enemy: the tank explosion and one of the explosion sounds, played
        // from the tank's own source.
        var sound = root.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.volume = 0.9f;
        tank.explosionPrefab = Effects.TankExplosion;
        tank.explosionSounds = [SoundBank.Get("explosion_1"), SoundBank.Get("explosion_2"), SoundBank.Get("explosion_3")];
        return root;
    }
}
