using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

/// Base of every collider shape.
public abstract class Collider : Component
{
    public bool isTrigger;
}
