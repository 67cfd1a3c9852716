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
        Track: Color.FromHex("#2E2A29"), Tread: Color.FromHex("#4D4642"), Barrel: Color.FromHex("#3B3230"));

    private static readonly Color StripeColor = Color.FromHex("#FFB23F");
    private static readonly Color PlinthColor = Color.FromHex("#6E3A33");

    /// Clearance under the collider: an enemy that rubbed the ground would count the ground as a bump
    /// and pick a new waypoint every tenth of a second.
    public const float GroundClearance = 0.04f;

    /// Height of the floating life bar above the enemy's pivot.
    public const float LifeBarHeight = 1.25f;

    // An enemy speed of 100 drives 1.5 units a second (three quarters of it, per 0.02 s physics step):
    // a little slower than the player's starting tank.
    private static readonly Design LightDesign = new("LightTank", EnemyAI.EnemyType.NormalTank, 60f, 100f, 10f, 12f,
        new(new(0.68f, 0.24f, 0.98f), 0.17f, new(0.44f, 0.2f, 0.46f), true, [0f], 0.55f, 0.08f,
            Color.FromHex("#D8453B"), Color.FromHex("#F07650")));

    private static readonly Design HunterDesign = new("Hunter", EnemyAI.EnemyType.ChasingTank, 80f, 130f, 12f, 14f,
        new(new(0.72f, 0.26f, 1.08f), 0.18f, new(0.46f, 0.2f, 0.5f), false, [0f], 0.62f, 0.09f,
            Color.FromHex("#E7762B"), Color.FromHex("#F7A14D")));

    private static readonly Design HeavyDesign = new("HeavyTank", EnemyAI.EnemyType.NormalTank, 160f, 75f, 6.5f, 9f,
        new(new(1.04f, 0.36f, 1.38f), 0.26f, new(0.78f, 0.28f, 0.78f), false, [-0.18f, 0.18f], 0.82f, 0.13f,
            Color.FromHex("#A8302B"), Color.FromHex("#CA4A3B")));

    private static readonly Design TurretDesign = new("Turret", EnemyAI.EnemyType.Turret, 60f, 0f, 0f, 10f,
        new(new(1.1f, 0.32f, 1.1f), 0f, new(0.62f, 0.3f, 0.62f), true, [0f], 0.7f, 0.11f,
            Color.FromHex("#8E3A31"), Color.FromHex("#E0563F")));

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
        root.Layer = Layers.Enemy;

        var body = scene.CreateEntity("Body", root.Transform);
        float turretY;
        float footprint;
        if (d.Type == EnemyAI.EnemyType.Turret)
        {
            turretY = BuildPlinth(scene, body, look);
            footprint = look.Hull.X;
        }
        else
        {
            turretY = BuildHull(scene, body, d);
            footprint = TankModel.Footprint(look);
        }

        // The turret pivot sits on the roof and turns on its own towards the player.
        var cannonRoot = TankModel.CannonRoot(scene, root, look, turretY, back: 0.03f);
        // An orange band round the turret marks every enemy at a glance.
        TankModel.Part(scene, cannonRoot, "Band", TankModel.TurretShape(look),
            new Vector3(0f, look.Turret.Y * 0.72f, -0.03f), new Vector3(look.Turret.X * 1.04f, 0.04f, look.Turret.Z * 1.04f), StripeColor);
        TankModel.Part(scene, cannonRoot, "Hatch", PrimitiveMesh.Cylinder, new Vector3(0f, look.Turret.Y + 0.015f, -look.Turret.Z * 0.15f),
            new Vector3(look.Turret.X * 0.34f, 0.03f, look.Turret.X * 0.34f), TankModel.Darken(look.TurretColor, 0.3f));
        var mounts = TankModel.Barrels(scene, cannonRoot, look, Palette);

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
        TankModel.Part(scene, body, "Deck", PrimitiveMesh.Cube, new Vector3(0f, hullLift + look.Hull.Y + 0.01f, -look.Hull.Z * 0.1f),
            new Vector3(look.Hull.X * 0.84f, 0.02f, look.Hull.Z * 0.62f), TankModel.Darken(look.HullColor, 0.12f));
        // A striped warning plate on the nose makes the front readable from the high camera.
        var nose = TankModel.Part(scene, body, "Nose", PrimitiveMesh.Cube, new Vector3(0f, hullLift + look.Hull.Y * 0.5f, look.Hull.Z * 0.5f + 0.02f),
            new Vector3(look.Hull.X * 0.9f, look.Hull.Y * 0.7f, 0.05f), StripeColor);
        nose.Material = new Material(StripeColor, TextureKind.Stripes, Palette.Barrel.WithAlpha(0.85f), new Vector2(5f, 1f));
        if (d.Type == EnemyAI.EnemyType.ChasingTank)
        {
            // The hunter's ram: a wedge of plate ahead of the tracks.
            var ram = TankModel.Part(scene, body, "Ram", PrimitiveMesh.Cube, new Vector3(0f, hullLift * 0.8f, look.Hull.Z * 0.5f + 0.1f),
                new Vector3(look.Hull.X + 2f * look.TrackWidth, 0.08f, 0.16f), TankModel.Darken(look.HullColor, 0.35f));
            ram.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        }
        TankModel.Tracks(scene, body, look, Palette);
        return TankModel.RoofHeight(look);
    }

    /// A turret's low round plinth with bolted feet; returns the height its head turns on.
    private static float BuildPlinth(Scene scene, Entity body, TankModel.Look look)
    {
        var plinth = TankModel.Part(scene, body, "Plinth", PrimitiveMesh.Cylinder, new Vector3(0f, look.Hull.Y * 0.5f, 0f), look.Hull, look.HullColor);
        plinth.CastsBlobShadow = true;
        plinth.BlobShadowSize = look.Hull.X * 1.4f;
        TankModel.Part(scene, body, "Collar", PrimitiveMesh.Cylinder, new Vector3(0f, look.Hull.Y + 0.03f, 0f),
            new Vector3(look.Turret.X * 1.2f, 0.06f, look.Turret.Z * 1.2f), StripeColor);
        for (int i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            var at = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (look.Hull.X * 0.5f);
            TankModel.Part(scene, body, "Foot" + i, PrimitiveMesh.Cube, new Vector3(at.X, 0.06f, at.Z), new Vector3(0.2f, 0.12f, 0.2f), PlinthColor);
        }
        return look.Hull.Y + 0.06f;
    }
}
