/*
 * Assembles the title screen in code. Build sets up light, camera, ground and a player tank whose
 * behaviours are disabled, then calls BuildCanvas for the texts, the buttons and a loading panel
 * that starts hidden. A mode button runs the local function Start, which stores the chosen mode
 * and build index, reveals the panel and requests the battle scene. The nested Turntable behaviour
 * is added last to the tank and keeps it turning.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Content;

/// Scene 0 until the menu exists: the game's name over a tank turning on a sand disc, a play button
/// that starts world 1 level 1 in Arcade, a Survival button that starts arena 1, and a quit button. The build list registers it.
public static class TitleScene
{
    public const string Tagline = "Arcade tank battles";

    public static void Build(Scene scene)
    {
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.5f, -1f, 0.7f)));
        sun.AddComponent<Light>();

        var cameraEntity = scene.CreateEntity("Main Camera");
        cameraEntity.Tag = "MainCamera";
        cameraEntity.Transform.Position = new Vector3(0f, 2.4f, -4.6f);
        // The aim point lies 0.8 beyond the disc's centre, so the middle of the picture passes
        // about 0.44 above that centre (2.4 - 2.3 * 4.6 / 5.4) instead of hitting the disc itself.
        cameraEntity.Transform.LookAt(new Vector3(0f, 0.1f, 0.8f));
        var camera = cameraEntity.AddComponent<Camera>();
        camera.backgroundColor = BattleScene.SkyColor;
        camera.fieldOfView = 45f;

        var ground = scene.CreateEntity("Ground");
        ground.Transform.LocalScale = new Vector3(120f, 1f, 120f);
        var sand = ground.AddComponent<MeshRenderer>();
        sand.Primitive = PrimitiveMesh.Plane;
        sand.Material = new Material(BattleScene.SandColor, TextureKind.Grid, BattleScene.GridColor, new Vector2(60f, 60f));

        var disc = scene.CreateEntity("Turntable");
        // Height 0.06 centred on y 0.03 puts the disc's top at 0.06, the height the tank is placed
        // at below; change the three together.
        disc.Transform.Position = new Vector3(0f, 0.03f, 0f);
        disc.Transform.LocalScale = new Vector3(2.6f, 0.06f, 2.6f);
        disc.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Cylinder, BattleScene.WallCapColor);

        var showcase = scene.Instantiate(PlayerTanks.All[0], new Vector3(0f, 0.06f, 0f), MathUtil.Yaw(-35f));
        // The showcase is a model, not a player: nothing of the tank's own logic may run here.
        foreach (var b in showcase.GetComponentsInChildren<Behaviour>(includeInactive: true)) b.Enabled = false;
        // Must come after the loop that disables the behaviours, or the turning would be switched
        // off too.
        showcase.AddComponent<Turntable>();

        BuildCanvas(scene);
    }

    private static void BuildCanvas(Scene scene)
    {
        var root = scene.CreateEntity("TitleCanvas");
        root.AddComponent<Canvas>();
        var page = HudStyle.Page(scene, root.Transform, "TitlePage", shown: true);
        var p = page.Transform;

        HudStyle.Label(scene, p, "Title", "TREADFIRE", 104f, HudStyle.TextColor, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 120f), new(900f, 120f));
        HudStyle.Label(scene, p, "Tagline", Tagline, 30f, HudStyle.Gold, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 196f), new(900f, 40f));

        var loading = HudStyle.Page(scene, root.Transform, "LoadingPanel", shown: false);
        HudStyle.Box(HudStyle.Element(scene, loading.Transform, "Backdrop").Stretch(), null, new(0.04f, 0.06f, 0.09f, 0.94f), hit: true);
        HudStyle.Label(scene, loading.Transform, "LoadingText", "LOADING...", 44f, HudStyle.TextColor, bold: true)
            .RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600f, 60f));

        var runtime = scene.Runtime;
        var bottom = new Vector2(0.5f, 1f);
        // Each mode button writes the hand-over keys the battle reads, as the menu's mode screen does.
        void Start(int mode, int buildIndex)
        {
            // Both keys are stored before the load is requested, so the scene that opens finds
            // this choice and not an earlier one. Level receives the build index, the same value
            // LoadScene gets, not a level number within a world.
            ProfileKeys.Mode.Set(runtime.Store, mode);
            ProfileKeys.Level.Set(runtime.Store, buildIndex);
            loading.Entity.SetActive(true);
            loading.alpha = 1f;
            runtime.Scenes.LoadScene(buildIndex);
        }
        // Offsets count downwards from the bottom edge, so negative ones lie on the page. Taken as
        // centres, the two mode buttons cover x -275 to -5 and 5 to 275, and the 550 wide quit
        // button below spans both.
        HudStyle.TextButton(scene, p, "PlayButton", "PLAY", Sprite.Play, HudStyle.Accent, bottom, new(-140f, -170f), new(270f, 76f),
            () => Start(0, GameScenes.BuildIndexOf(1, 1)));
        HudStyle.TextButton(scene, p, "SurvivalButton", "SURVIVAL", Sprite.Star, HudStyle.Accent, bottom, new(140f, -170f), new(270f, 76f),
            () => Start(1, GameScenes.FirstArenaIndex));
        HudStyle.TextButton(scene, p, "QuitButton", "QUIT", Sprite.Cross, HudStyle.Secondary, bottom, new(0f, -86f), new(550f, 60f), runtime.Quit);
        HudStyle.Label(scene, p, "Hint", HudTemplate.ControlsHint, 20f, HudStyle.TextColor, shadow: true)
            .RectTransform!.Place(new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -28f), new(1000f, 30f));
    }

    /// Turns the showcase tank slowly on its disc.
    private sealed class Turntable : Behaviour
    {
        /// <summary>
        /// 18 degrees a second gives a full turn in 20 s; multiplying by the frame time keeps that
        /// pace at any frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(Vector3.UnitY, 18f * Time.DeltaTime);
    }
}
