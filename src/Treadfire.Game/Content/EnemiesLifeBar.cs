using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Combat;
using Treadfire.Game.Match;

namespace Treadfire.Game.Content;

/// The floating health bar over every enemy (its <c>lifeCanvasPrefab</c>): a small camera-facing world
/// canvas with a dark rounded back and a red fill, the <see cref="LifeBar"/> on its root. The enemy
/// creates it as its own child at set-up, so the template's position is the bar's height over the tank.
public static class EnemiesLifeBar
{
    /// Canvas units; at a hundredth of a unit each, the bar is 1.1 units wide, about a tank's width.
    public static readonly Vector2 Size = new(110f, 16f);

    public static readonly Color FillColor = Color.FromHex("#FF5340");

    public static readonly Template Template = new("EnemyLifeBar", Build);

    private static Entity Build(Scene scene)
    {
        var root = scene.CreateEntity("EnemyLifeBar");
        root.Transform.LocalPosition = new Vector3(0f, Enemies.LifeBarHeight, 0f);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.worldScale = 0.01f;
        canvas.faceCamera = true;
        var rect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rect.SizeDelta = Size;
        var back = HudStyle.Element(scene, root.Transform, "Back").Stretch();
        HudStyle.Box(back, HudStyle.BarSprite, new Color(0.08f, 0.05f, 0.05f, 0.7f));

        var fillRect = HudStyle.Element(scene, back.Transform, "Fill").Stretch(2f, 2f, 2f, 2f);
        var fill = HudStyle.Box(fillRect, HudStyle.BarSprite, FillColor);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;

        var bar = root.AddComponent<LifeBar>();
        bar.thumb = fill;
        return root;
    }
}
