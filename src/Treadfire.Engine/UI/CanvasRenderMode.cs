namespace Treadfire.Engine.UI;

public enum CanvasRenderMode
{
    /// Laid out over the whole window, scaled from the 1280x720 reference size.
    ScreenSpace,

    /// Placed in the 3D world by its entity's transform (floating texts, enemy health bars).
    WorldSpace,
}
