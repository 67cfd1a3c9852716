using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Game.Sounds;
using Treadfire.Engine.Core;
using Treadfire.Game.Combat;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Cameras;
using Treadfire.Game.EffectsKit;
using Treadfire.Game.Services;

namespace Treadfire.Game.Content;

/// The "weapon-lab" extra scene: one of fifteen hand weapons held over a sand range, crates scattered
/// on spawn points in front of it, looked at through the orbit camera. "Fire1" (left button or Space)
/// fires, "Fire2" (right button or Tab) moves on to the next weapon with fresh crates; the middle
/// button pans, with left Alt orbits, with left Alt and left Control zooms, and the wheel zooms. A
/// one-line hint says so. The scene list registers it.
public static class WeaponLabScene
{
    public const string Name = "weapon-lab";

    public const string Hint =
        "Left button / Space: fire     Right button / Tab: next weapon     Middle drag: pan     Alt + middle: orbit     Wheel: zoom     F12: screenshot";

    /// Height of the range's floor below the weapon.
    public const float FloorY = -1.1f;

    /// Edge of a lab crate.
    public const float CrateSize = 0.8f;

    /// The crate spawn points, on the floor in front of the weapon.
    public static readonly Vector3[] SpawnPoints =
    [
        new(-3.2f, 0f, 6f), new(-1.2f, 0f, 5.5f), new(1f, 0f, 6.2f), new(3.1f, 0f, 5.8f),
        new(-4f, 0f, 9f), new(-1.8f, 0f, 8.6f), new(0.4f, 0f, 9.2f), new(2.6f, 0f, 8.8f), new(4.6f, 0f, 9.4f),
        new(-2.6f, 0f, 12f), new(0f, 0f, 12.5f), new(2.4f, 0f, 12.2f),
    ];

    /// A wooden crate that blasts push about, with a puff of dust where it lands.
    public static readonly Template Crate = new("LabCrate", BuildCrate);

    public static void Build(Scene scene)
    {
        // Right click switches weapons here, so the screenshot key keeps to its key.
        scene.CreateEntity(ScreenMaker.EntityName).AddComponent<ScreenMaker>().useRightButton = false;

        scene.CreateEntity("LayerRules").AddComponent<LayerRules>();

        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)));
        sun.AddComponent<Light>().Intensity = 1.05f;

        Range(scene);

        var cam = scene.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(-1.05f, 0.42f, -1.2f);
        var pivot = scene.CreateEntity("Pivot");
        pivot.Transform.Position = new Vector3(0.15f, -0.08f, 0.45f);
        cam.Transform.LookAt(pivot.Transform.Position);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 200f;
        camera.backgroundColor = BattleScene.SkyColor;
        var orbit = cam.AddComponent<CameraOrbit>();
        orbit.target = pivot;
        // Never below the weapon: the floor of the range is only a little lower.
        orbit.yMinLimit = 3;
        scene.CreateEntity("UI Camera", cam.Transform);

        scene.CreateEntity("WeaponControl");

        var spawns = scene.CreateEntity("BlockSpawns");
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            var point = scene.CreateEntity("Spawn" + i, spawns.Transform);
            // Dropped from a little height, at a slant, so each lands with a puff.
            point.Transform.Position = SpawnPoints[i] + new Vector3(0f, FloorY + CrateSize * 0.5f + 0.6f, 0f);
            point.Transform.Rotation = MathUtil.Yaw(i * 37f % 90f - 45f);
        }

        var demo = scene.CreateEntity("Demo").AddComponent<Demo>();
        demo.weapons = WeaponLabModels.Weapons;
        demo.sprites = WeaponLabModels.Labels;
        demo.blockSpawns = spawns;
        demo.blockPrefab = Crate;

        var canvas = scene.CreateEntity("LabCanvas");
        canvas.AddComponent<Canvas>();
        HudStyle.Label(scene, canvas.Transform, "Hint", Hint, 17f, HudStyle.TextColor, shadow: true)
            .RectTransform!.Place(new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -22f), new(1240f, 26f));
    }

    /// Floor, side walls and a back wall: everything the shots hit that is not a crate.
    private static void Range(Scene scene)
    {
        var ground = scene.CreateEntity("Ground");
        ground.Transform.Position = new Vector3(0f, FloorY, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(80f, 1f, 80f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var sand = scene.CreateEntity("Sand", ground.Transform);
        sand.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        var floor = sand.AddComponent<MeshRenderer>();
        floor.Primitive = PrimitiveMesh.Plane;
        floor.Material = new Material(BattleScene.SandColor, TextureKind.Grid, BattleScene.GridColor, new Vector2(40f, 40f));

        Wall(scene, "BackWall", new Vector3(0f, FloorY + 1.25f, 17f), new Vector3(24f, 2.5f, 1f));
        Wall(scene, "LeftWall", new Vector3(-9f, FloorY + 0.6f, 9f), new Vector3(1f, 1.2f, 16f));
        Wall(scene, "RightWall", new Vector3(9f, FloorY + 0.6f, 9f), new Vector3(1f, 1.2f, 16f));
    }

    private static void Wall(Scene scene, string name, Vector3 centre, Vector3 size)
    {
        var wall = scene.CreateEntity(name);
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        var look = scene.CreateEntity("Concrete", wall.Transform);
        look.Transform.LocalScale = size;
        var r = look.AddComponent<MeshRenderer>();
        r.Material = new Material(BattleScene.WallColor, TextureKind.Noise, new Color(0f, 0f, 0f, 0.18f), new Vector2(size.X, size.Y));
        r.CastsBlobShadow = false;
    }

    /// Shots pass each other and the casings while the lab is loaded; the rules the lab found are put
    /// back when it goes, so no other scene inherits them.
    private sealed class LayerRules : Behaviour
    {
        private static readonly (int A, int B)[] Pairs =
        [
            (BattleLayers.PlayerBullet, BattleLayers.PlayerBullet),
            (BattleLayers.PlayerBullet, WeaponLabEffects.CasingLayer),
            (WeaponLabEffects.CasingLayer, WeaponLabEffects.CasingLayer),
        ];

        private readonly bool[] before = new bool[Pairs.Length];

        protected override void Awake()
        {
            for (int i = 0; i < Pairs.Length; i++)
            {
                before[i] = Physics.GetIgnoreLayerCollision(Pairs[i].A, Pairs[i].B);
                Physics.IgnoreLayerCollision(Pairs[i].A, Pairs[i].B);
            }
        }

        protected override void OnDestroy()
        {
            for (int i = 0; i < Pairs.Length; i++) Physics.IgnoreLayerCollision(Pairs[i].A, Pairs[i].B, before[i]);
        }
    }

    private static Entity BuildCrate(Scene scene)
    {
        var root = scene.CreateEntity("LabCrate");
        root.Tag = "Crate";
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1.5f;
        body.AngularDrag = 0.3f;
        root.AddComponent<BoxCollider>().Size = new Vector3(CrateSize);
        // The battle crate's own wood, shared rather than copied.
        var wood = Props.Crate.PrototypeComponent<MeshRenderer>()!.Material;
        var look = ModelParts.PartRenderer(scene, root, "Wood", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(CrateSize), Color.White);
        look.Material = wood;
        look.CastsBlobShadow = true;
        var knock = root.AddComponent<AudioSource>();
        knock.playOnAwake = false;
        knock.clip = SoundBank.Get("click");
        knock.volume = 0.25f;
        knock.pitch = 0.55f;
        var spawn = root.AddComponent<PickupSpawn>();
        spawn.pickupFX = WeaponLabEffects.Dust;
        spawn.audio = knock;
        return root;
    }
}
