using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Combat;
using Treadfire.Game.Match;
using Treadfire.Game.Sounds;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Projectiles;

/// The battle singletons (match controller, weapon registry) are statics, so the tests that create
/// them run one at a time, never beside each other.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BattleSingletons
{
    public const string Name = "Battle singletons";
}

/// A bare battlefield for the firing tests: a headless host stepping at 1/60 s, an empty scene with a
/// match controller in the playing state, the weapon registry, and helpers to place things and step.
public sealed class FiringFixture
{
    public FiringFixture(int seed = 7, Action<Runtime>? setUp = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = seed });
        Runtime.Audio.Backend = Sound;
        setUp?.Invoke(Runtime);
        Runtime.Scenes.AddToBuild("firing-fixture", _ => { });
        Runtime.Scenes.LoadImmediately(0);
        Content.Weapons.SetBulletLayerMatrix(Runtime.Physics);
        var registry = Scene.CreateEntity("WeaponManager").AddComponent<WeaponManager>();
        registry.weaponPrefabs = Content.Weapons.All;
        Registry = registry;
        Gameplay = Scene.CreateEntity("Gameplay").AddComponent<Gameplay>();
        Gameplay.SetGameState(Gameplay.GameState.Playing);
        Runtime.Time.TimeScale = 1f;
    }

    public HeadlessHost Host { get; }

    /// Every clip the game started playing.
    public CountingAudioBackend Sound { get; } = new();
    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Runtime.ActiveScene;
    public Gameplay Gameplay { get; }
    public WeaponManager Registry { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// A weapon from the registry standing at <paramref name="position"/>, looking along +Z.
    public TankWeapon Weapon(WeaponManager.WeaponName name, Vector3 position = default)
    {
        var e = Registry.GetWeaponByName(name);
        e.Transform.Position = position;
        return e.GetComponent<TankWeapon>()!;
    }

    public int Count<T>() where T : class => Scene.CountObjectsOfType<T>();

    /// A concrete block: untagged, static.
    public Entity Wall(Vector3 centre, Vector3 size)
    {
        var e = Scene.CreateEntity("Wall");
        e.Transform.Position = centre;
        e.AddComponent<BoxCollider>().Size = size;
        return e;
    }

    /// An enemy-tagged target with <paramref name="health"/> hit points once set up, standing still on
    /// its own (a turret: the set-up halves the template's figure, so the template gets twice as much).
    public Game.Enemies.EnemyAI Enemy(Vector3 centre, float health = 100f)
    {
        var e = Scene.CreateEntity("Enemy");
        e.Tag = "Enemy";
        e.Transform.Position = centre;
        var body = e.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        e.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var ai = e.AddComponent<Game.Enemies.EnemyAI>();
        ai.type = Game.Enemies.EnemyAI.EnemyType.Turret;
        ai.health = health * 2f;
        return ai;
    }

    /// A shell from a shell template launched from <paramref name="at"/> along <paramref name="heading"/>.
    public Game.Projectiles.BounceBullet Shell(Template shellTemplate, Vector3 at, Vector3 heading,
        Game.Projectiles.BaseBullet.Target target = Game.Projectiles.BaseBullet.Target.Enemy, Action<Game.Projectiles.BounceBullet>? tune = null)
    {
        var e = Scene.Instantiate(shellTemplate, at, MathUtil.LookRotation(heading));
        var shell = e.GetComponent<Game.Projectiles.BounceBullet>()!;
        tune?.Invoke(shell);
        shell.StartMove(target);
        return shell;
    }

    public int Alive(string name) => Scene.Entities.Count(e => e.Name == name && e.IsAlive);

    public int AliveStartingWith(string prefix) => Scene.Entities.Count(e => e.Name.StartsWith(prefix, StringComparison.Ordinal) && e.IsAlive);

    /// A plain test tank: tagged "Player", a body and a box collider, a hull and a turret to see, one
    /// mount point per entry of <paramref name="mounts"/> (x offsets), health 100, the tank explosion.
    public static Template TestTank(params float[] mounts) => new("TestTank", s =>
    {
        var root = s.CreateEntity("TestTank");
        root.Tag = "Player";
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        root.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 1.2f);
        var hull = s.CreateEntity("Hull", root.Transform);
        hull.AddComponent<MeshRenderer>();
        var turret = s.CreateEntity("Turret", root.Transform);
        turret.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        turret.AddComponent<MeshRenderer>().Primitive = PrimitiveMesh.Cylinder;
        var points = new Entity[mounts.Length];
        for (int i = 0; i < mounts.Length; i++)
        {
            points[i] = s.CreateEntity("WeaponMount" + i, turret.Transform);
            points[i].Transform.LocalPosition = new Vector3(mounts[i], 0f, 0.8f);
        }
        var tank = root.AddComponent<TankController>();
        tank.body = hull;
        tank.cannonRoot = turret;
        tank.weaponMountPoints = points;
        tank.health = 100f;
        tank.tankMoveSpeed = 200f;
        tank.explosionPrefab = Content.Effects.TankExplosion;
        tank.explosionSounds = [SoundBank.Get("explosion_1"), SoundBank.Get("explosion_2")];
        var sound = root.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        return root;
    });

    /// The player's tank from a tank template, with its life bar.
    public TankController SpawnPlayer(Template tankTemplate, Vector3 position)
    {
        // Just the part of the HUD the tank takes at set-up: its health bar, handed over as the match
        // controller hands over the real HUD's.
        var hud = Scene.CreateEntity("Hud");
        var events = hud.AddComponent<GameButtonEvents>();
        events.lifeBar = hud.AddComponent<LifeBar>();
        var tank = Scene.Instantiate(tankTemplate, position, Quaternion.Identity).GetComponent<TankController>()!;
        tank.lifeBar = events.lifeBar;
        return tank;
    }
}
