using Treadfire.Engine.Core;

namespace Treadfire.Engine.Audio;

/// The sound side of a runtime.
public sealed class AudioSystem
{
    private readonly Runtime _runtime;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    internal void Update(Scene scene) => _ = (_runtime, scene);
}
