using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Cameras;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Match;
using Treadfire.Game.Sounds;

namespace Treadfire.Game.Content;

/// Builds a battle scene from a level file: the sun, the sand ground with its faint cell grid, the
/// concrete walls, the spawn points, whatever the map places (as far as those templates exist), the
/// scene-wide services the battle needs, the battle camera and the match controller, which then
/// creates the player's tank and the HUD. The build list (<see cref="GameScenes"/>) calls it; a level
/// that cannot be read gets <see cref="BuildRefused"/> instead, so a bad file never crashes the game.
public static class BattleScene
{
    /// The templates a battle is made of. Placements whose template a content set leaves out (a test
    /// arena without props, an enemy kind with no template) are skipped and said so in the log, so a
    /// level file never fails to load over one missing piece.
    public sealed record Content(
        Template[] PlayerTanks,
        Template Hud,
        Template ScoreCanvas,
        Template Camera,
        Func<LevelEnemy, Template?> EnemyFor,
        Template? Crate,
        Template? Barrel,
        Template? HealthKit,
        Template[] EnemyPrefabs,
        Template? SpawnEnemyEffect,
        Template[] Services)
    {
        /// What the game ships today.
        public static readonly Content Default = new(
            Treadfire.Game.Content.PlayerTanks.All,
            HudTemplate.Template,
            HudScoreCanvas.Template,
            BattleCameraTemplate.Template,
            Enemies.For,
            Crate: Props.Crate,
            Barrel: Props.Barrel,
            HealthKit: Pickups.HealthKit,
            EnemyPrefabs: Enemies.WavePrefabs,
            SpawnEnemyEffect: SurvivalSpawnEffect.Template,
            Services: [Weapons.Registry, ServicesTemplate.Battle]);
    }

    // The sand yard's colours, which the menu, the gallery and the demo scenes share.
    public static readonly Color SkyColor = WorldLook.Sand.Sky;
    public static readonly Color SandColor = WorldLook.Sand.Ground;
    public static readonly Color OuterSandColor = WorldLook.Sand.Apron;
    public static readonly Color GridColor = WorldLook.Sand.Grid with { A = 0.10f };
    public static readonly Color WallColor = WorldLook.Sand.Wall;
    public static readonly Color WallCapColor = WorldLook.Sand.WallCap;
    public static readonly Color SandPatchColor = WorldLook.Sand.GroundPatch;
    public static readonly Color CrackColor = WorldLook.Sand.GroundCrack;
    public static readonly Color WallSeamColor = WorldLook.Sand.WallSeam;
    public static readonly Color WallWornColor = WorldLook.Sand.WallWorn;
    public static readonly Color TrackMarkColor = WorldLook.Sand.TrackMark;

    /// The drift shade pushed a little past the look's patch colour: drifts spread over whole
    /// vertices read fainter than the same colours in a picture would.
    private static Color Deepen(Color ground, Color patch) =>
        new(ground.R + (patch.R - ground.R) * 1.6f, ground.G + (patch.G - ground.G) * 1.6f, ground.B + (patch.B - ground.B) * 1.6f);

    /// Seed of the ground and wall pictures.
    public const int SurfaceSeed = 11;

    /// Builds the battle of a level file in the world look its header chose. A custom level (played
    /// from a file outside the campaign) takes its mode from the file and writes nothing to the profile
    /// when it ends.
    public static IEnumerable<float> Build(Scene scene, LevelFile level, Content content, bool customLevel = false)
    {
        var log = scene.Runtime.Log;
        var look = WorldLook.For(level.Look);
        AddSun(scene, look);
        AddGround(scene, level, look);
        yield return 0.2f;

        for (int i = 0; i < level.Walls.Count; i++) AddWall(scene, level.Walls[i], i, look);
        WorldProps.Add(scene, level, look);
        yield return 0.5f;

        var spawn = scene.CreateEntity("SpawnPoint");
        spawn.Transform.Position = level.SpawnPosition;
        Entity? kitSpawn = null;
        if (level.KitSpawnPosition is { } kit)
        {
            kitSpawn = scene.CreateEntity("LifeSpawnPoint");
            kitSpawn.Transform.Position = kit;
        }

        Place(scene, level, content, log);
        // What the fight leaves on the field: wrecks of the destroyed, scorch marks of the bursts.
        var aftermath = scene.CreateEntity("Aftermath");
        aftermath.AddComponent<WreckMaker>();
        aftermath.AddComponent<ScorchMarks>();
        aftermath.AddComponent<ImpactSounds>();
        yield return 0.7f;

        foreach (var service in content.Services) scene.Instantiate(service);
        Weapons.SetBulletLayerMatrix(scene.Runtime.Physics);

        var cameraStart = level.SpawnPosition + new Vector3(0f, 5.5f, -3.3f);
        var camera = scene.Instantiate(content.Camera, cameraStart, Quaternion.Identity);
        if (camera.GetComponent<Camera>() is { } cam) cam.backgroundColor = look.Sky;
        camera.Transform.LookAt(level.SpawnPosition);

        // The map as the player sees it, for whoever steers by it (the autopilot).
        scene.CreateEntity("Battlefield").AddComponent<BattlefieldMap>().level = level;

        AddGameplay(scene, level, content, spawn, kitSpawn, customLevel);
        yield return 1f;
    }

    /// The scene shown instead of a level whose file was refused: the message and a way back.
    public static void BuildRefused(Scene scene, LevelError error)
    {
        scene.Runtime.Log.Error("level refused: " + error.Message);
        scene.Runtime.Time.TimeScale = 1f;
        AddSun(scene);
        var cameraEntity = scene.CreateEntity("Main Camera");
        cameraEntity.Tag = "MainCamera";
        cameraEntity.AddComponent<Camera>().backgroundColor = SkyColor;

        var root = scene.CreateEntity("RefusedLevel");
        root.AddComponent<Canvas>();
        var page = HudStyle.Page(scene, root.Transform, "Page", shown: true);
        var card = HudStyle.Card(scene, page, new(760f, 330f));
        HudStyle.Label(scene, card.Transform, "Title", "THIS LEVEL CANNOT BE PLAYED", 36f, HudStyle.Danger, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 56f), new(700f, 50f));
        var message = HudStyle.Label(scene, card.Transform, "Message", error.Message, 20f, HudStyle.TextColor);
        message.wrapping = true;
        message.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 150f), new(680f, 110f));
        var runtime = scene.Runtime;
        HudStyle.TextButton(scene, card.Transform, "MenuButton", "BACK TO MENU", Sprite.Home, HudStyle.Accent, new(0.5f, 0f), new(0f, 262f),
            new(320f, 64f), () => runtime.Scenes.LoadScene(GameScenes.MenuIndex));
    }

    /// The sand yard's afternoon sun, which other scenes share.
    internal static void AddSun(Scene scene) => AddSun(scene, WorldLook.Sand);

    private static void AddSun(Scene scene, WorldLook look)
    {
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(look.SunDirection));
        var light = sun.AddComponent<Light>();
        light.Color = look.SunColor;
        light.Intensity = look.SunIntensity;
        light.AmbientSkyColor = look.AmbientSky;
        light.AmbientGroundColor = look.AmbientGround;
        light.AmbientIntensity = look.AmbientIntensity;
    }

    private static void AddGround(Scene scene, LevelFile level, WorldLook look)
    {
        // Snap the ground to whole cells with the same margin on both sides, so the grid lines fall on
        // the map's cell edges whichever way the texture runs.
        var cell = level.CellSize;
        var cellsX = level.Columns + 2 * (int)MathF.Ceiling(MathF.Max(0f, level.GroundWidth / cell - level.Columns) / 2f);
        var cellsZ = level.Rows + 2 * (int)MathF.Ceiling(MathF.Max(0f, level.GroundDepth / cell - level.Rows) / 2f);
        AddGround(scene, cellsX * cell, cellsZ * cell, cell, look);

        // Whatever leaves the ground's extent is out of the battle for good.
        var bounds = scene.CreateEntity("BattlefieldBounds").AddComponent<BattlefieldBounds>();
        bounds.Fit(new Vector2(-cellsX * cell / 2f, -cellsZ * cell / 2f), new Vector2(cellsX * cell / 2f, cellsZ * cell / 2f));
    }

    /// The sand ground of <paramref name="width"/> x <paramref name="depth"/> units with its faint grid
    /// of <paramref name="cell"/>-unit cells, its collider, and the wider apron round it.
    internal static void AddGround(Scene scene, float width, float depth, float cell) => AddGround(scene, width, depth, cell, WorldLook.Sand);

    private static void AddGround(Scene scene, float width, float depth, float cell, WorldLook look)
    {
        var size = new Vector3(width, 1f, depth);
        var cellsX = width / cell;
        var cellsZ = depth / cell;

        var ground = scene.CreateEntity("Ground");
        var collider = ground.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0f, -0.5f, 0f);
        var mesh = scene.CreateEntity("GroundMesh", ground.Transform);
        var sand = mesh.AddComponent<MeshRenderer>();
        // The field's drifts are vertex colours under the grid pattern's faint cell lines; cracks and
        // pebbles lie on it as one see-through mesh. All of it is geometry: nearly free per pixel.
        var drift = Deepen(look.Ground, look.GroundPatch);
        sand.Mesh = GroundMeshes.Field(size.X, size.Z, cell, look.Ground, drift, SurfaceSeed);
        sand.Material = new Material(Color.White, TextureKind.Grid, look.Grid with { A = look.Grid.A * 0.65f }, Vector2.One);
        var details = scene.CreateEntity("GroundDetails", ground.Transform);
        var detailRenderer = details.AddComponent<MeshRenderer>();
        detailRenderer.Mesh = GroundMeshes.Details(size.X, size.Z, look.GroundCrack.WithAlpha(0.7f),
            Color.Lerp(look.GroundPatch, look.GroundCrack, 0.35f).WithAlpha(0.55f), SurfaceSeed);
        detailRenderer.Material = new Material(Color.White.WithAlpha(0.998f));

        // A wide darker apron, so the camera never looks past the battlefield into the sky.
        var apron = scene.CreateEntity("Apron", ground.Transform);
        apron.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        var apronRenderer = apron.AddComponent<MeshRenderer>();
        apronRenderer.Mesh = GroundMeshes.Apron(size.X + 160f, size.Z + 160f, look.Apron, drift, SurfaceSeed, new Vector2(size.X, size.Z));
        apronRenderer.Material = new Material(Color.White);

        // The tracks' prints, fading behind the tanks.
        var marks = scene.CreateEntity("GroundMarks", ground.Transform);
        marks.AddComponent<GroundMarks>().color = look.TrackMark;
    }

    internal static void AddWall(Scene scene, LevelWall wall, int index) => AddWall(scene, wall, index, WorldLook.Sand);

    private static void AddWall(Scene scene, LevelWall wall, int index, WorldLook look)
    {
        var e = scene.CreateEntity("Wall" + index);
        e.Transform.Position = wall.Center;
        e.AddComponent<BoxCollider>().Size = wall.Size;
        // Fades while it stands between the camera and the player's tank.
        e.AddComponent<SeeThroughWall>();

        // Cast panels with seams every couple of units and a worn top edge, and a darker coping on top:
        // the sun falls full on the tops, and a light one reads as sky from the high camera.
        var concrete = SurfaceTextures.Concrete(look.Wall, look.WallSeam, look.WallWorn, SurfaceSeed);
        var body = ModelParts.Bevel(scene, e, "Concrete", Vector3.Zero, wall.Size, 0.03f, look.Wall, uvs: BoxUv.Wall);
        body.Material = Material.Textured(concrete, new Vector2(1f / SurfaceTextures.PanelWidth, 1f));
        var cap = ModelParts.Bevel(scene, e, "Coping", new Vector3(0f, wall.Size.Y * 0.5f + 0.04f, 0f),
            new Vector3(wall.Size.X + 0.08f, 0.08f, wall.Size.Z + 0.08f), 0.02f, look.WallCap, uvs: BoxUv.Wall);
        // The coping is its own picture in the cap's colour: grey concrete in the yard, snow in the forest.
        var coping = SurfaceTextures.Concrete(look.WallCap, Color.Lerp(look.WallCap, Color.Black, 0.18f),
            Color.Lerp(look.WallCap, Color.White, 0.25f), SurfaceSeed);
        cap.Material = Material.Textured(coping, new Vector2(1f / SurfaceTextures.PanelWidth, 0.5f));
        if (look.WallBand is { } band)
        {
            // A painted hazard band round the wall, a little below the top.
            ModelParts.Bevel(scene, e, "Band", new Vector3(0f, wall.Size.Y * 0.3f, 0f),
                new Vector3(wall.Size.X + 0.02f, 0.22f, wall.Size.Z + 0.02f), 0.01f, band);
        }
    }

    private static void Place(Scene scene, LevelFile level, Content content, Log log)
    {
        int missingEnemies = 0, missingCrates = 0, missingBarrels = 0, missingKits = 0;
        foreach (var p in level.Placements)
        {
            var template = p.Kind switch
            {
                LevelPlacementKind.Enemy => content.EnemyFor(p.Enemy!),
                LevelPlacementKind.Crate => content.Crate,
                LevelPlacementKind.Barrel => content.Barrel,
                _ => content.HealthKit,
            };
            if (template is null)
            {
                switch (p.Kind)
                {
                    case LevelPlacementKind.Enemy: missingEnemies++; break;
                    case LevelPlacementKind.Crate: missingCrates++; break;
                    case LevelPlacementKind.Barrel: missingBarrels++; break;
                    default: missingKits++; break;
                }
                continue;
            }
            // A prop whose pivot is its centre says in its own position how high it stands above its cell.
            var lift = template.Prototype.Transform.LocalPosition;
            scene.Instantiate(template, p.Position + lift, Quaternion.Identity);
        }
        var file = level.FileName;
        if (missingEnemies > 0) log.Info($"{file}: {missingEnemies} enemies not placed: no template for their kind");
        if (missingCrates > 0) log.Info($"{file}: {missingCrates} crates not placed: no crate template");
        if (missingBarrels > 0) log.Info($"{file}: {missingBarrels} barrels not placed: no barrel template");
        if (missingKits > 0) log.Info($"{file}: {missingKits} health kits not placed: no health kit template");
    }

    private static void AddGameplay(Scene scene, LevelFile level, Content content, Entity spawn, Entity? kitSpawn, bool customLevel)
    {
        var e = scene.CreateEntity("Gameplay");

        // The battle music is the sound source on the controller's own entity; the jingles and the
        // click sit on children so each keeps its own clip.
        var music = e.AddComponent<AudioSource>();
        music.loop = true;
        music.music = true;
        music.playOnAwake = false;
        var lateMusic = SoundBank.ClipNowOrLater(music, "music_battle");

        var gameplay = e.AddComponent<Gameplay>();
        gameplay.lateMusic = lateMusic;
        gameplay.spawnPoint = spawn;
        gameplay.lifeSpawnPoint = kitSpawn;
        gameplay.playerPrefabs = content.PlayerTanks;
        gameplay.enemyPrefabs = content.EnemyPrefabs;
        gameplay.spawnEnemyEffect = content.SpawnEnemyEffect;
        gameplay.healthKitPrefab = content.HealthKit;
        gameplay.guiPrefab = content.Hud;
        gameplay.scoreCanvasPrefab = content.ScoreCanvas;
        if (level.Mode == Gameplay.GameMode.Arcade)
        {
            gameplay.world = level.World;
            gameplay.level = level.Level;
        }
        else
        {
            gameplay.world = 0;
            gameplay.level = level.Arena;
        }
        gameplay.completeAction = customLevel ? Gameplay.CompleteAction.None : level.CompleteAction;
        gameplay.levelMode = level.Mode;
        gameplay.levelName = level.Name;
        gameplay.customLevel = customLevel;
        gameplay.winSound = Sound(scene, e, "WinSound", "win_jingle");
        gameplay.looseSound = Sound(scene, e, "LooseSound", "lose_jingle");
        gameplay.clickSound = Sound(scene, e, "ClickSound", "click");
    }

    private static AudioSource Sound(Scene scene, Entity parent, string name, string clip)
    {
        var source = scene.CreateEntity(name, parent.Transform).AddComponent<AudioSource>();
        source.clip = SoundBank.Get(clip);
        source.playOnAwake = false;
        return source;
    }
}
