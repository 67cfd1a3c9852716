using Treadfire.Engine.Core;

namespace Treadfire.Desktop;

/// Something the desktop renderer draws in screen space over the 3D view each frame (the user
/// interface). Loaded after the window opens, drawn between BeginDrawing and EndDrawing after the
/// 3D pass, unloaded before the window closes.
public interface IOverlayDrawer
{
    void Load();

    /// Draws into the current render target of <paramref name="width"/> x <paramref name="height"/>
    /// pixels (the window, or a larger capture target for screenshots).
    void Draw(Runtime runtime, int width, int height);

    void Unload();
}
