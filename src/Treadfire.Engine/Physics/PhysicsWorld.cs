using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

/// The physics of one runtime.
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal void Step(float dt)
    {
        _ = _runtime;
        _ = dt;
    }
}
