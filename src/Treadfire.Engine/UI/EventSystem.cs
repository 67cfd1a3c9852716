using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// Pointer events for the user interface.
public sealed class EventSystem
{
    private readonly Runtime _runtime;

    internal EventSystem(Runtime runtime) => _runtime = runtime;

    internal void ProcessPointerEvents(Scene scene) => _ = (_runtime, scene);
}
