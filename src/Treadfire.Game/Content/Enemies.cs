using System.Collections.Concurrent;
using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Combat;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Enemies;
using Treadfire.Game.Sounds;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Content;

/// The enemy templates: the light tank that roams, the hunter that chases the player, the heavy tank
/// with two guns and the fixed turret. Each is built on the shared <see cref="TankModel"/> in the enemy
/// reds and oranges, with an <see cref="EnemyAI"/>, a round collider and a tank body on its unturned
/// root, a hull pivot <c>Body</c>, a turret pivot <c>CannonRoot</c> with its weapon mounts, the floating
/// life bar, the tank explosion and the death sounds. The battle scene builder places them from a
/// level's legend through <see cref="For"/>; the Survival waves take <see cref="WavePrefabs"/>.
public static class Enemies
{
    /// The tuning and look of one enemy kind; sizes in world units.
    private sealed record Design(
        string Name,
        EnemyAI.EnemyType Type,
        float Health,
        float MoveSpeed,
        float BodyTurn,
        float CannonTurn,
        TankModel.Look Look);

    private static readonly TankModel.Palette Palette = new(
        Track: Color.FromHex("#2E2A29"), Tread: Color.FromHex("#4D4642"), Barrel: Color.FromHex("#3B3230"),
        Wheel: Color.FromHex("#3A3331"), Hub: Color.FromHex("#B08A62"));

    private static readonly Color StripeColor = Color.FromHex("#FFB23F");
    private static readonly Color PlinthColor = Color.FromHex("#6E3A33");

    /// Clearance under the collider: an enemy that rubbed the ground would count the ground as a bump
    /// and pick a new waypoint every tenth of a second.
    public const float GroundClearance = 0.04f;

    /// Height of the floating life bar above the enemy's pivot.
    public const float LifeBarHeight = 1.25f;

    // An enemy speed of 100 drives 1.5 units a second (three quarters of it, per 0.02 s physics step):
    // a little slower than the player's starting tank.
    // Weights follow the garage's scale rule: the light tank is the scout's size, the hunter a little
    // under the ranger, the heavy tank the size of the heaviest garage tank.
    private static readonly Design LightDesign = new("LightTank", EnemyAI.EnemyType.NormalTank, 60f, 100f, 10f, 12f,
        new(0f, true, [0f], 0.55f, 0.08f, Color.FromHex("#D8453B"), Color.FromHex("#F07650")));

    private static readonly Design HunterDesign = new("Hunter", EnemyAI.EnemyType.ChasingTank, 80f, 130f, 12f, 14f,
        new(0.15f, false, [0f], 0.62f, 0.09f, Color.FromHex("#E7762B"), Color.FromHex("#F7A14D"), TurretLength: 0.9f));

    private static readonly Design HeavyDesign = new("HeavyTank", EnemyAI.EnemyType.NormalTank, 160f, 75f, 6.5f, 9f,
        new(1f, false, [-0.18f, 0.18f], 0.82f, 0.13f, Color.FromHex("#A8302B"), Color.FromHex("#CA4A3B")));

    private static readonly Design TurretDesign = new("Turret", EnemyAI.EnemyType.Turret, 60f, 0f, 0f, 10f,
        new(0.55f, true, [0f], 0.7f, 0.11f, Color.FromHex("#8E3A31"), Color.FromHex("#E0563F")));

    /// Diameter and height of the fixed turret's plinth.
    private const float PlinthDiameter = 1.1f;
    private const float PlinthHeight = 0.32f;

    /// The enemy looks by kind (the gallery and the scale checks read them).
    internal static IReadOnlyList<(string Kind, TankModel.Look Look)> Looks =>
        [("light", LightDesign.Look), ("hunter", HunterDesign.Look), ("heavy", HeavyDesign.Look), ("turret", TurretDesign.Look)];

    public static readonly Template LightTank = new("Enemy_LightTank", s => Build(s, LightDesign));
    public static readonly Template Hunter = new("Enemy_Hunter", s => Build(s, HunterDesign));
    public static readonly Template HeavyTank = new("Enemy_HeavyTank", s => Build(s, HeavyDesign));
    public static readonly Template Turret = new("Enemy_Turret", s => Build(s, TurretDesign));

    /// The floating life bar every enemy wears (its <c>lifeCanvasPrefab</c>).
    public static Template LifeBarCanvas => EnemiesLifeBar.Template;

    /// The kinds the Survival waves draw from: the tanks that move (a turret appearing again and again
    /// on the same spot would only wall the arena up).
    public static readonly Template[] WavePrefabs = [LightTank, Hunter, HeavyTank];

    /// The template of a level-legend kind ("light", "hunter", "heavy", "turret").
    public static Template? OfKind(string kind) => kind switch
    {
        "light" => LightTank,
        "hunter" => Hunter,
        "heavy" => HeavyTank,
        "turret" => Turret,
        _ => null,
    };

    private static readonly ConcurrentDictionary<LevelEnemy, Template> ByLegend = new();

    /// The template for one letter of a level's legend: its kind, carrying the legend's weapon, health
    /// and reward. One template per distinct entry, shared by every level that names the same.
    public static Template? For(LevelEnemy enemy)
    {
        if (OfKind(enemy.Kind) is null) return null;
        return ByLegend.GetOrAdd(enemy, static e => new Template("Enemy_" + e.Kind + "_" + e.Letter, s =>
        {
            var root = Build(s, DesignOf(e.Kind));
            var ai = root.GetComponent<EnemyAI>()!;
            if (e.WeaponIndex >= 0) ai.weaponName = (WeaponManager.WeaponName)e.WeaponIndex;
            ai.health = e.Health;
            ai.reward = e.Reward;
            return root;
        }));
    }

    private static Design DesignOf(string kind) => kind switch
    {
        "hunter" => HunterDesign,
        "heavy" => HeavyDesign,
        "turret" => TurretDesign,
        _ => LightDesign,
    };

    private static Entity Build(Scene scene, Design d)
    {
        var look = d.Look;
        var root = scene.CreateEntity("Enemy_" + d.Name);
        root.Tag = Tags.Enemy;
        root.Layer = BattleLayers.Enemy;

        var body = scene.CreateEntity("Body", root.Transform);
        float turretY;
        float footprint;
        if (d.Type == EnemyAI.EnemyType.Turret)
        {
            turretY = BuildPlinth(scene, body);
            footprint = PlinthDiameter;
        }
        else
        {
            turretY = BuildHull(scene, body, d);
            footprint = TankModel.Footprint(look);
        }

        // The turret pivot sits on the roof and turns on its own towards the player; its orange ring
        // marks every enemy at a glance.
        var cannonRoot = TankModel.CannonRoot(scene, root, look, turretY, back: 0.03f, ringColor: StripeColor);
        TankModel.Hatch(scene, cannonRoot, look, 0f, -look.Turret.Z * 0.15f, ModelParts.Darken(look.TurretColor, 0.3f));
        var mounts = TankModel.Barrels(scene, cannonRoot, look, Palette);
        if (d.Type == EnemyAI.EnemyType.Turret)
        {
            // A sensor mast: the fixed turret reads as a gun emplacement, not a tank without tracks.
            TankModel.Antenna(scene, cannonRoot, look, Palette);
        }

        // The AI sets its velocity every physics step; a turret is heavy enough not to be shoved about.
        var rigidbody = TankModel.UprightBody(root, footprint * 0.46f, bottom: GroundClearance, top: turretY + look.Turret.Y);
        rigidbody.Mass = d.Type == EnemyAI.EnemyType.Turret ? 20f : 2f;

        var sound = root.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.volume = 0.9f;

        var ai = root.AddComponent<EnemyAI>();
        ai.body = body;
        ai.cannonRoot = cannonRoot;
        ai.weaponMountPoints = mounts;
        ai.explosionPrefab = Effects.TankExplosion;
        ai.type = d.Type;
        ai.health = d.Health;
        ai.enemyMoveSpeed = d.MoveSpeed;
        ai.bodyRotationSpeed = d.BodyTurn;
        ai.cannonRotationSpeed = d.CannonTurn;
        ai.lifeCanvasPrefab = LifeBarCanvas;
        root.AddComponent<HitFlash>();
        ai.explosionSounds = [SoundBank.Get("explosion_1"), SoundBank.Get("explosion_2"), SoundBank.Get("explosion_3")];
        ai.reward = d.Type switch
        {
            EnemyAI.EnemyType.ChasingTank => 20,
            EnemyAI.EnemyType.Turret => 10,
            _ => look.BarrelX.Length > 1 ? 40 : 15,
        };
        return root;
    }

    /// Hull, tracks and nose of a tank under <paramref name="body"/>; returns the roof height.
    private static float BuildHull(Scene scene, Entity body, Design d)
    {
        var look = d.Look;
        var hullLift = TankModel.HullLift(look);
        TankModel.Hull(scene, body, look);
        TankModel.EngineDeck(scene, body, look, Palette);
        // A striped warning plate on the sloped glacis makes the front readable from the high camera.
        var slope = look.Hull.Y * TankModel.GlacisSlope;
        var tilt = MathF.Atan2(slope, look.Hull.Y);
        var slant = MathF.Sqrt(slope * slope + look.Hull.Y * look.Hull.Y);
        var faceNormal = new Vector3(0f, MathF.Sin(tilt), MathF.Cos(tilt));
        var nose = ModelParts.Bevel(scene, body, "Nose",
            new Vector3(0f, hullLift + look.Hull.Y * 0.5f, look.Hull.Z * 0.5f - slope * 0.5f) + faceNormal * 0.006f,
            new Vector3(look.Hull.X * 0.72f, slant * 0.6f, 0.02f), 0.006f, StripeColor);
        nose.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tilt);
        nose.Material = NoseStripes;
        if (d.Type == EnemyAI.EnemyType.ChasingTank)
        {
            // The hunter's ram: a wedge of plate ahead of the tracks.
            var ram = ModelParts.Bevel(scene, body, "Ram", new Vector3(0f, hullLift * 0.8f, look.Hull.Z * 0.5f + 0.1f),
                new Vector3(look.Hull.X + 2f * look.TrackWidth, 0.08f, 0.16f), 0.02f, ModelParts.Darken(look.HullColor, 0.35f));
            ram.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        }
        TankModel.Tracks(scene, body, look, Palette, skirt: look.BarrelX.Length > 1 ? ModelParts.Darken(look.HullColor, 0.15f) : null);
        return TankModel.RoofHeight(look);
    }

    private static readonly Material NoseStripes = new(StripeColor, TextureKind.Stripes, Palette.Barrel.WithAlpha(0.85f), new Vector2(1f, 5f));

    /// A turret's low round plinth with bolted feet; returns the height its head turns on.
    private static float BuildPlinth(Scene scene, Entity body)
    {
        var plinth = ModelParts.Rounded(scene, body, "Plinth", new Vector3(0f, PlinthHeight * 0.5f, 0f), PlinthDiameter, PlinthHeight, 0.07f, PlinthColor);
        plinth.CastsBlobShadow = true;
        plinth.BlobShadowSize = PlinthDiameter * 1.4f;
        ModelParts.Rounded(scene, body, "Deck", new Vector3(0f, PlinthHeight + 0.02f, 0f), PlinthDiameter * 0.8f, 0.04f, 0.015f,
            ModelParts.Darken(PlinthColor, 0.2f));
        for (int i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            var at = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (PlinthDiameter * 0.5f);
            ModelParts.Bevel(scene, body, "Foot" + i, new Vector3(at.X, 0.06f, at.Z), new Vector3(0.22f, 0.12f, 0.22f), 0.03f,
                ModelParts.Darken(PlinthColor, 0.25f), topInset: 0.3f);
        }
        return PlinthHeight + 0.04f;
    }
}
