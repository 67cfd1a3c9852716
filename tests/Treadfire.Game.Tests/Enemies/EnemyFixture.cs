using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Treadfire.Game.Tests.Match;
using Treadfire.Game.Tests.Projectiles;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Enemies;

/// A bare battlefield for the enemy tests: a headless host at 1/60 s, an empty scene without ground (the
/// enemy bodies float and never touch it), the match controller in the playing state, the weapon
/// registry, a counting sound device and a recording log, and helpers to place enemies, the player,
/// walls, crates and a camera.
internal sealed class EnemyFixture
{
    public EnemyFixture(int seed = 11)
    {
        Host = new HeadlessHost(new RuntimeOptions { Log = Log, Seed = seed });
        Runtime.Audio.Backend = Sound;
        Runtime.Scenes.AddToBuild("enemy-fixture", _ => { });
        Runtime.Scenes.LoadImmediately(0);
        Content.Weapons.SetBulletLayerMatrix(Runtime.Physics);
        var registry = Scene.CreateEntity("WeaponManager").AddComponent<WeaponManager>();
        registry.weaponPrefabs = Content.Weapons.All;
        Gameplay = Scene.CreateEntity("Gameplay").AddComponent<Gameplay>();
        Play();
    }

    public HeadlessHost Host { get; }
    public RecordingLog Log { get; } = new();
    public CountingAudioBackend Sound { get; } = new();
    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Runtime.ActiveScene;
    public Gameplay Gameplay { get; }

    public void Play()
    {
        Gameplay.SetGameState(Gameplay.GameState.Playing);
        Runtime.Time.TimeScale = 1f;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// An enemy from a template, tuned (as the Survival waves do) before its set-up runs.
    public EnemyAI Enemy(Template template, Vector3 position, Action<EnemyAI>? tune = null)
    {
        var e = Scene.Instantiate(template, position, Quaternion.Identity);
        var ai = e.GetComponent<EnemyAI>()!;
        tune?.Invoke(ai);
        return ai;
    }

    /// The player's tank: a plain test tank tagged "Player", too tough to die during a test.
    public TankController Player(Vector3 position)
    {
        var e = Scene.Instantiate(FiringFixture.TestTank(0f), position, Quaternion.Identity);
        var tank = e.GetComponent<TankController>()!;
        tank.health = 1e6f;
        return tank;
    }

    /// A concrete block: untagged and static.
    public Entity Wall(Vector3 centre, Vector3 size, string name = "Wall")
    {
        var e = Scene.CreateEntity(name);
        e.Transform.Position = centre;
        e.AddComponent<BoxCollider>().Size = size;
        return e;
    }

    public Entity Crate(Vector3 cell) => Scene.Instantiate(Content.Props.Crate, cell + Content.Props.Crate.Prototype.Transform.LocalPosition, Quaternion.Identity);

    public Entity Barrel(Vector3 cell) => Scene.Instantiate(Content.Props.Barrel, cell + Content.Props.Barrel.Prototype.Transform.LocalPosition, Quaternion.Identity);

    /// A static ball on a named layer (a stand-in for a shell in flight).
    public Entity OnLayer(Vector3 centre, int layer, float radius = 0.3f)
    {
        var e = Scene.CreateEntity("Layer" + layer);
        e.Layer = layer;
        e.Transform.Position = centre;
        e.AddComponent<SphereCollider>().Radius = radius;
        return e;
    }

    /// The main camera, high behind <paramref name="target"/> and looking at it, like the battle camera.
    public Camera CameraOn(Vector3 target)
    {
        var e = Scene.CreateEntity("Main Camera");
        e.Tag = "MainCamera";
        e.Transform.Position = target + new Vector3(0f, 9f, -7f);
        e.Transform.LookAt(target);
        return e.AddComponent<Camera>();
    }

    /// Horizontal distance between two points.
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
