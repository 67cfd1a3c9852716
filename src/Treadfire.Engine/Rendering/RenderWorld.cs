using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// Per-frame rendering work that needs no window: finding the main camera, the on-screen test of each
/// renderer, and simulating particles and trails. The desktop backend then only draws.
public sealed class RenderWorld
{
    private readonly Runtime _runtime;
    private readonly List<Camera> _cameras = new();

    internal RenderWorld(Runtime runtime) => _runtime = runtime;

    /// The camera the game is drawn from: the first live camera tagged "MainCamera", else the first live one.
    public Camera? MainCamera
    {
        get
        {
            var scene = _runtime.Scenes.ActiveScene;
            _cameras.Clear();
            scene.FindObjectsOfType(_cameras);
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsLive) continue;
                if (c.Entity.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void PrepareFrame(Scene scene) => _ = scene;
}
