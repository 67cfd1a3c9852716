/*
 * Sets up a small scene with light, camera, ground and a tank, then adds the menu's service entity
 * and a page with three buttons. Each button calls a service directly, so a dialog or reel opens
 * on a click with no game played first. The services are instantiated before the buttons because
 * the review handler captures the component added here.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Services;

namespace Treadfire.Game.Content;

/// The <c>demo-services</c> scene: the desktop's platform services at hand, to try and to look at
/// without playing up to them. Three buttons open the sponsor reel, the review dialog and the
/// leaderboards over a tank on the sand; nothing here writes to the profile but the boards' own file.
public static class ServicesDemoScene
{
    public const string Name = "demo-services";

    public static void Build(Scene scene)
    {
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.5f, -1f, 0.7f)));
        sun.AddComponent<Light>();
        var cameraEntity = scene.CreateEntity("Main Camera");
        cameraEntity.Tag = "MainCamera";
        cameraEntity.Transform.Position = new Vector3(0f, 3.2f, -6f);
        cameraEntity.Transform.LookAt(new Vector3(0f, 0.3f, 0.5f));
        var camera = cameraEntity.AddComponent<Camera>();
        camera.backgroundColor = BattleScene.SkyColor;
        camera.fieldOfView = 45f;
        var ground = scene.CreateEntity("Ground");
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        var sand = ground.AddComponent<MeshRenderer>();
        sand.Primitive = PrimitiveMesh.Plane;
        sand.Material = new Material(BattleScene.SandColor, TextureKind.Grid, BattleScene.GridColor, new Vector2(40f, 40f));
        var tank = scene.Instantiate(PlayerTanks.All[0], Vector3.Zero, MathUtil.Yaw(-30f));
        // The tank is only scenery here, as in the reel that shares this helper.
        SponsorReelTemplate.Neutralise(tank);

        var menuServices = scene.Instantiate(ServicesTemplate.Menu);
        // The menu's services bring leaderboards but no review service, which only the battle
        // variant adds, so the scene supplies its own.
        var review = menuServices.AddComponent<DesktopReviewService>();
        review.dialogPrefab = ReviewDialogTemplate.Template;

        var root = scene.CreateEntity("DemoCanvas");
        root.AddComponent<Canvas>();
        var page = HudStyle.Page(scene, root.Transform, "Page", shown: true);
        var log = scene.Runtime.Log;
        HudStyle.Label(scene, page.Transform, "Title", "PLATFORM SERVICES", 40f, HudStyle.TextColor, bold: true, shadow: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 60f), new(900f, 50f));
        var top = new Vector2(0.5f, 1f);
        // The controller is looked up at the click, and if none is found the click does nothing.
        // The two callbacks only log the outcome; no reward is paid.
        HudStyle.TextButton(scene, page.Transform, "VideoButton", "SPONSOR BREAK", Sprite.Play, HudStyle.Accent, top, new(-330f, -80f), new(300f, 64f),
            () => AdController.In(scene)?.WatchRewardedVideo(() => log.Info("demo: video watched, reward earned"), () => log.Info("demo: no reward")));
        // Calls the service itself and not InAppReviewController, so the sessionsBeforeAsk setting
        // does not hold the dialog back.
        HudStyle.TextButton(scene, page.Transform, "ReviewButton", "REVIEW", Sprite.Star, HudStyle.Accent, top, new(0f, -80f), new(300f, 64f),
            () => review.LaunchReviewFlow(new ReviewInfo("demo")));
        HudStyle.TextButton(scene, page.Transform, "BoardsButton", "LEADERBOARDS", Sprite.Coin, HudStyle.Accent, top, new(330f, -80f), new(300f, 64f),
            () => LeaderboardHelper.In(scene)?.Show());
    }
}
