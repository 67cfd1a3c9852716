using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Combat;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Content;

/// Four small named extra scenes that show one special weapon each at work on a sand yard with crates,
/// a barrel and red target tanks: "demo-rockets" (mortar rockets lobbed at the targets in turn),
/// "demo-grenades" (a tank dropping grenades behind it as it drives, a target following over them),
/// "demo-missiles" (pairs of homing missiles from a sweeping turret) and "demo-lightning" (the
/// beam swept across a target tank, a crate and a barrel). They exist to look at the weapons in a
/// screenshot; the scene list registers them beside the showcase.
public static class LauncherWeaponsDemo
{
    public const string Rockets = "demo-rockets";
    public const string Grenades = "demo-grenades";
    public const string Missiles = "demo-missiles";
    public const string Lightning = "demo-lightning";

    private static readonly Color EnemyRed = Color.FromHex("#D8452F");
    private static readonly Color EnemyOrange = Color.FromHex("#F08A24");

    public static void Register(SceneManager scenes)
    {
        scenes.AddExtra(Rockets, BuildRockets);
        scenes.AddExtra(Grenades, BuildGrenades);
        scenes.AddExtra(Missiles, BuildMissiles);
        scenes.AddExtra(Lightning, BuildLightning);
    }

    private static void BuildRockets(Scene scene)
    {
        Yard(scene, new Vector3(-8.5f, 7.5f, -5.5f), new Vector3(0f, 0.8f, 5.5f));
        var targets = new[]
        {
            Target(scene, new Vector3(-3.5f, 0f, 8f), 0f).Transform.Position,
            Crate(scene, new Vector3(3.5f, 0f, 6f)),
            Target(scene, new Vector3(2.5f, 0f, 11f), 200f).Transform.Position,
            Barrel(scene, new Vector3(-1f, 0f, 12f)),
        };
        var driver = Shooter(scene, new Vector3(0f, 0f, -1f), WeaponManager.WeaponName.RocketLauncher);
        driver.targets = targets;
    }

    private static void BuildGrenades(Scene scene)
    {
        Yard(scene, new Vector3(-1f, 7f, -8.5f), new Vector3(-2.5f, 0.3f, 0.5f));
        Crate(scene, new Vector3(-4f, 0f, 4f));
        Barrel(scene, new Vector3(1.5f, 0f, 4.5f));
        var driver = Shooter(scene, new Vector3(-5f, 0f, 0f), WeaponManager.WeaponName.GrenadeLauncher);
        // Turret turned back: the grenades drop behind the tank as it drives on.
        driver.baseYaw = -90f;
        driver.driveSpeed = 1.1f;
        var follower = Target(scene, new Vector3(-11.5f, 0f, 0f), 90f);
        follower.AddComponent<LauncherWeaponsDemoDriver>().driveSpeed = 1.5f;
    }

    private static void BuildMissiles(Scene scene)
    {
        Yard(scene, new Vector3(0f, 8.5f, -9.5f), new Vector3(0f, 0.5f, 6f));
        Target(scene, new Vector3(-6f, 0f, 8f), 30f);
        Target(scene, new Vector3(5.5f, 0f, 11f), -20f);
        Target(scene, new Vector3(0.5f, 0f, 15f), 180f);
        Crate(scene, new Vector3(-2f, 0f, 5f));
        var driver = Shooter(scene, new Vector3(0f, 0f, -2f), WeaponManager.WeaponName.MissileLauncher);
        driver.sweepDegrees = 40f;
        driver.sweepPeriod = 3f;
    }

    private static void BuildLightning(Scene scene)
    {
        Yard(scene, new Vector3(-2.4f, 2.9f, -4.4f), new Vector3(0.9f, 0.4f, 3.8f));
        Target(scene, new Vector3(3f, 0f, 7f), -30f);
        Crate(scene, new Vector3(-3f, 0f, 6f));
        Barrel(scene, new Vector3(-0.5f, 0f, 9f));
        var driver = Shooter(scene, new Vector3(0f, 0f, -1f), WeaponManager.WeaponName.Laser);
        driver.baseYaw = 0f;
        driver.sweepDegrees = 24f;
        driver.sweepPeriod = 5f;
    }

    // ---- the yard ----

    /// Sun, sand ground with a collider, a wall at the back, the registry, a match controller and a camera.
    private static void Yard(Scene scene, Vector3 cameraAt, Vector3 lookAt)
    {
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f)));
        sun.AddComponent<Light>().Intensity = 1.05f;

        var ground = scene.CreateEntity("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(80f, 1f, 80f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var sand = scene.CreateEntity("Sand", ground.Transform);
        sand.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        var sandRenderer = sand.AddComponent<MeshRenderer>();
        sandRenderer.Primitive = PrimitiveMesh.Plane;
        sandRenderer.Material = new Material(BattleScene.SandColor, TextureKind.Grid, BattleScene.GridColor, new Vector2(40f, 40f));

        var wall = scene.CreateEntity("Wall");
        wall.Transform.Position = new Vector3(0f, 0.75f, 18f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(60f, 1.5f, 1f);
        var concrete = scene.CreateEntity("Concrete", wall.Transform);
        concrete.Transform.LocalScale = new Vector3(60f, 1.5f, 1f);
        concrete.AddComponent<MeshRenderer>().Material = new Material(BattleScene.WallColor, TextureKind.Noise, new Color(0f, 0f, 0f, 0.18f), new Vector2(60f, 1.5f));

        scene.Instantiate(Weapons.Registry);
        Weapons.SetBulletLayerMatrix(scene.Runtime.Physics);
        scene.CreateEntity("Gameplay").AddComponent<Gameplay>();

        var cam = scene.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 300f;
        camera.backgroundColor = BattleScene.SkyColor;
        cam.Transform.Position = cameraAt;
        cam.Transform.LookAt(lookAt);
    }

    /// The player's second garage tank, its own controls switched off, worked by a demo driver.
    private static LauncherWeaponsDemoDriver Shooter(Scene scene, Vector3 at, WeaponManager.WeaponName weapon)
    {
        var tank = scene.Instantiate(PlayerTanks.All[1], at, Quaternion.Identity);
        tank.GetComponent<TankController>()!.Enabled = false;
        var driver = tank.AddComponent<LauncherWeaponsDemoDriver>();
        driver.weaponName = weapon;
        driver.turret = tank.Transform.Find("CannonRoot")!.Entity;
        driver.mount = tank.Transform.Find("WeaponMount0")!.Entity;
        return driver;
    }

    /// A target tank: a garage tank repainted red and orange, tagged as an enemy, standing still.
    private static Entity Target(Scene scene, Vector3 at, float yaw)
    {
        var tank = scene.Instantiate(PlayerTanks.All[0], at, Quaternion.Identity);
        tank.GetComponent<TankController>()!.Enabled = false;
        tank.Tag = Tags.Enemy;
        tank.Name = "TargetTank";
        var ai = tank.AddComponent<EnemyAI>();
        // A target stands where it is put (the follower of the grenade scene is pushed by its driver).
        ai.type = EnemyAI.EnemyType.Turret;
        ai.body = tank.Transform.Find("Body")!.Entity;
        ai.cannonRoot = tank.Transform.Find("CannonRoot")!.Entity;
        ai.health = 1000f;
        var hull = tank.Transform.Find("Body");
        if (hull is not null) hull.Rotation = MathUtil.Yaw(yaw);
        var cannon = tank.Transform.Find("CannonRoot");
        if (cannon is not null) cannon.Rotation = MathUtil.Yaw(yaw + 180f);
        foreach (var r in tank.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var c = r.Material.Color;
            // The garage teal becomes enemy red (hull) and orange (turret); tracks and steel stay.
            if (c.G > c.R + 0.15f && c.B > c.R + 0.15f)
                r.Material = new Material(c.G > 0.75f ? EnemyOrange : EnemyRed) { Emission = r.Material.Emission };
        }
        return tank;
    }

    private static Vector3 Crate(Scene scene, Vector3 cell)
    {
        var lift = Props.Crate.Prototype.Transform.LocalPosition;
        scene.Instantiate(Props.Crate, cell + lift, Quaternion.Identity);
        return cell;
    }

    private static Vector3 Barrel(Scene scene, Vector3 cell)
    {
        var lift = Props.Barrel.Prototype.Transform.LocalPosition;
        scene.Instantiate(Props.Barrel, cell + lift, Quaternion.Identity);
        return cell;
    }
}
