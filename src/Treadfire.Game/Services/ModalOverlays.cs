using Treadfire.Engine.Core;

namespace Treadfire.Game.Services;

/// How many of the services' overlays (the sponsor reel, the leaderboard view, the review dialog) are
/// open in a scene. While one is, it has the keyboard to itself: the screens under it leave Enter,
/// Escape and the arrows alone, so a key meant for the overlay never also acts on the menu behind it.
public sealed class ModalOverlays
{
    private int open;

    public bool IsOpen => open > 0;

    /// The count of <paramref name="scene"/>, made on first use.
    public static ModalOverlays Of(Scene scene)
    {
        var overlays = scene.Services.Get<ModalOverlays>();
        if (overlays is null) scene.Services.Register(overlays = new ModalOverlays());
        return overlays;
    }

    public static bool IsOpenIn(Scene scene) => scene.Services.Get<ModalOverlays>() is { IsOpen: true };

    public void Open() => open++;

    public void Close() => open = Math.Max(0, open - 1);
}
