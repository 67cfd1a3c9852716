using System.Numerics;

namespace Treadfire.Engine.Rendering;

/// One live particle, as the backend draws it. Kept in the system's pooled array.
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// 0 at birth, 1 at death.
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
