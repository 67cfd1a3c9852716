using System.Numerics;

namespace Treadfire.Engine.Physics;

/// One point where two colliders touch. <see cref="Normal"/> points away from the other collider,
/// towards the one receiving the callback (reflect a velocity about it for a ricochet).
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
