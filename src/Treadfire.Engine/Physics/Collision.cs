namespace Treadfire.Engine.Physics;

/// What a contact callback receives.
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
}
