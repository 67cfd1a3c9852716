using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Content;

/// The floating reward text (the match controller's <c>scoreCanvasPrefab</c>): a small camera-facing
/// world canvas with one gold label, created where an enemy died and destroyed two seconds later.
public static class HudScoreCanvas
{
    public static readonly Template Template = new("ScoreCanvas", Build);

    private static Entity Build(Scene scene)
    {
        var root = scene.CreateEntity("ScoreCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.worldScale = 0.01f;
        canvas.faceCamera = true;
        var rect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(220f, 70f);
        var label = HudStyle.Label(scene, root.Transform, "Reward", "+0$", 56f, HudStyle.Gold, bold: true, shadow: true);
        label.RectTransform!.Stretch();
        return root;
    }
}
