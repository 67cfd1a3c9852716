using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// Per-frame rendering work that does not need a window.
public sealed class RenderWorld
{
    private readonly Runtime _runtime;

    internal RenderWorld(Runtime runtime) => _runtime = runtime;

    internal void PrepareFrame(Scene scene) => _ = (_runtime, scene);
}
