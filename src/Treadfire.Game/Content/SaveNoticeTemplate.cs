using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Content;

/// Builds the "progress cannot be saved" banner: a red strip across the top of the screen, above every
/// other canvas, that takes no input (the game stays playable under it). <see cref="GameScenes"/> adds
/// one to every scene as it becomes active.
public static class SaveNoticeTemplate
{
    public const string Name = "SaveNotice";

    /// Sorted above the HUD and the menus.
    public const int SortOrder = 1000;

    public static SaveNotice AddTo(Scene scene)
    {
        var root = scene.CreateEntity(Name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = SortOrder;
        root.AddComponent<RectTransform>().Stretch();

        // Below the HUD's top row (level, health, camera and pause buttons), clear of the joysticks.
        var strip = HudStyle.Element(scene, root.Transform, "Banner")
            .Place(new(0.5f, 0f), new(0.5f, 0f), new(0f, 104f), new(760f, 64f));
        HudStyle.Box(strip, HudStyle.ChipSprite, new Color(0.62f, 0.12f, 0.08f, 0.92f));
        var label = HudStyle.Label(scene, strip.Transform, "Message", SaveNotice.Prefix, 18f, HudStyle.TextColor, bold: true, shadow: true);
        label.wrapping = true;
        label.RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(730f, 56f));
        strip.Entity.SetActive(false);

        var notice = root.AddComponent<SaveNotice>();
        notice.banner = strip.Entity;
        notice.message = label;
        return notice;
    }
}
