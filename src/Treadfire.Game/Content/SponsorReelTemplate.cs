using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Services;

namespace Treadfire.Game.Content;

/// The sponsor reel of the desktop's rewarded videos: a small sand yard with a few walls where the
/// game's own player tank drives in and shoots two enemy tanks to pieces with the game's own muzzle
/// flashes and explosions, filmed by the reel's own camera, and a screen overlay with the sponsor
/// banner, the countdown, a progress bar and the close button. <see cref="SponsorBreak"/> places it far
/// from the battle; <see cref="SponsorReelScript"/> plays the scene on real time.
public static class SponsorReelTemplate
{
    public static readonly Template Template = new("SponsorReel", Build);

    public const string Banner = "SPONSOR BREAK";
    public const string Slogan = "TREADFIRE  ·  drive, aim, blast";

    /// How far the reel's camera sees: the yard and nothing of a battle thousands of units away.
    private const float CameraReach = 90f;

    private static Entity Build(Scene scene)
    {
        var root = scene.CreateEntity("SponsorReel");
        var parts = root.AddComponent<SponsorReel>();
        var script = root.AddComponent<SponsorReelScript>();

        var ground = scene.CreateEntity("Ground", root.Transform);
        ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        var sand = ground.AddComponent<MeshRenderer>();
        sand.Primitive = PrimitiveMesh.Plane;
        sand.Material = new Material(BattleScene.SandColor, TextureKind.Grid, BattleScene.GridColor, new Vector2(30f, 30f));
        Wall(scene, root, new Vector3(-7f, 0f, 12f), new Vector3(6f, 1.6f, 1f));
        Wall(scene, root, new Vector3(7.5f, 0f, 13f), new Vector3(5f, 1.6f, 1f));
        Wall(scene, root, new Vector3(-9f, 0f, 4f), new Vector3(1f, 1.6f, 6f));
        Wall(scene, root, new Vector3(10f, 0f, 5f), new Vector3(1f, 1.6f, 4f));

        script.hero = Actor(scene, root, PlayerTanks.All[Math.Min(1, PlayerTanks.All.Length - 1)], new Vector3(0f, 0f, -6f), 0f);
        script.targets = [
            Actor(scene, root, Enemies.LightTank, new Vector3(-3.5f, 0f, 7f), 160f),
            Actor(scene, root, Enemies.HeavyTank, new Vector3(4f, 0f, 9f), 200f),
        ];

        var cameraEntity = scene.CreateEntity("ReelCamera", root.Transform);
        cameraEntity.Tag = "MainCamera";
        var camera = cameraEntity.AddComponent<Camera>();
        camera.backgroundColor = BattleScene.SkyColor;
        camera.fieldOfView = 45f;
        camera.farClipPlane = CameraReach;
        parts.reelCamera = camera;
        script.reelCamera = cameraEntity;

        BuildOverlay(scene, root, parts);
        return root;
    }

    private static void Wall(Scene scene, Entity root, Vector3 at, Vector3 size)
    {
        var wall = ModelParts.Part(scene, root, "Wall", PrimitiveMesh.Cube, at + new Vector3(0f, size.Y * 0.5f, 0f), size, BattleScene.WallColor);
        wall.GetComponent<MeshRenderer>()!.CastsBlobShadow = false;
    }

    /// A tank of the game as a model only: nothing of its own logic, physics or labels is left working.
    private static Entity Actor(Scene scene, Entity root, Template template, Vector3 at, float yaw)
    {
        var actor = scene.Instantiate(template, at, MathUtil.Yaw(yaw), root.Transform);
        actor.Transform.LocalPosition = at;
        actor.Transform.LocalRotation = MathUtil.Yaw(yaw);
        Neutralise(actor);
        return actor;
    }

    /// Switches off everything in a cloned template but its looks, so a reel prop never takes part in
    /// the battle (or the menu) it is shown over.
    public static void Neutralise(Entity e)
    {
        foreach (var b in e.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b is not EffectsFlash) b.Enabled = false;
        foreach (var c in e.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        foreach (var r in e.GetComponentsInChildren<Rigidbody>(includeInactive: true)) r.Enabled = false;
        foreach (var c in e.GetComponentsInChildren<Canvas>(includeInactive: true)) c.Enabled = false;
        SetTag(e.Transform);
    }

    private static void SetTag(Transform t)
    {
        t.Entity.Tag = "Untagged";
        for (int i = 0; i < t.ChildCount; i++) SetTag(t.GetChild(i));
    }

    private static void BuildOverlay(Scene scene, Entity root, SponsorReel parts)
    {
        var canvasEntity = scene.CreateEntity("ReelOverlay", root.Transform);
        var canvas = canvasEntity.AddComponent<Canvas>();
        canvas.sortOrder = 100;
        var page = HudStyle.Page(scene, canvasEntity.Transform, "Page", shown: true);
        var p = page.Transform;

        // Letterbox bars: the reel reads as a film, and they carry the controls.
        var top = HudStyle.Element(scene, p, "TopBar").Place(new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(1280f, 76f));
        HudStyle.Box(top, null, new(0.02f, 0.03f, 0.05f, 0.92f), hit: true);
        var bottom = HudStyle.Element(scene, p, "BottomBar").Place(new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(1280f, 76f));
        HudStyle.Box(bottom, null, new(0.02f, 0.03f, 0.05f, 0.92f), hit: true);

        var chip = HudStyle.Element(scene, top.Transform, "Banner").Place(new(0f, 0.5f), new(0f, 0.5f), new(24f, 0f), new(236f, 40f));
        HudStyle.Box(chip, HudStyle.ChipSprite, HudStyle.Gold);
        HudStyle.Label(scene, chip.Transform, "Caption", Banner, 22f, new(0.10f, 0.08f, 0.02f), bold: true).RectTransform!.Stretch();
        HudStyle.Label(scene, top.Transform, "Note", "Watch to the end for your reward", 20f, HudStyle.MutedText, TextAnchor.MiddleLeft)
            .RectTransform!.Place(new(0f, 0.5f), new(0f, 0.5f), new(280f, 0f), new(420f, 40f));

        var count = HudStyle.Label(scene, top.Transform, "Countdown", "REWARD IN 5", 24f, HudStyle.TextColor, TextAnchor.MiddleRight, bold: true);
        count.RectTransform!.Place(new(1f, 0.5f), new(1f, 0.5f), new(-200f, 0f), new(260f, 40f));
        parts.countdownText = count;
        parts.closeButton = HudStyle.TextButton(scene, top.Transform, "CloseButton", "CLOSE", Sprite.Cross, HudStyle.Secondary,
            new(1f, 0.5f), new(-96f, 0f), new(150f, 48f), null);

        HudStyle.Label(scene, bottom.Transform, "Slogan", Slogan, 26f, HudStyle.TextColor, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0f), new(0f, 10f), new(900f, 36f));
        var barBack = HudStyle.Element(scene, bottom.Transform, "Progress").Place(new(0.5f, 1f), new(0.5f, 1f), new(0f, -12f), new(1180f, 10f));
        HudStyle.Box(barBack, HudStyle.BarSprite, HudStyle.BarBack);
        var fillRect = HudStyle.Element(scene, barBack.Transform, "Fill").Stretch(1f, 1f, 1f, 1f);
        var fill = HudStyle.Box(fillRect, HudStyle.BarSprite, HudStyle.Gold);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        parts.progressFill = fill;

        // The end card: the game's name over the yard for the last moments of the reel.
        var title = HudStyle.Label(scene, p, "EndTitle", "TREADFIRE", 110f, HudStyle.TextColor, bold: true, shadow: true);
        title.RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -30f), new(1000f, 130f));
        var tagline = HudStyle.Label(scene, title.Transform, "Tagline", MenuScene.Tagline, 34f, HudStyle.Gold, bold: true, shadow: true);
        tagline.RectTransform!.Place(new(0.5f, 1f), new(0.5f, 0f), new(0f, 4f), new(900f, 44f));
        var endCard = title.Entity.AddComponent<Panel>();
        endCard.alpha = 0f;
        endCard.takesInput = false;
        root.GetComponent<SponsorReelScript>()!.endCard = endCard;
    }
}
