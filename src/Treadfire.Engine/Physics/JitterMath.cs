using System.Numerics;
using Jitter2.LinearMath;

namespace Treadfire.Engine.Physics;

/// Conversions between the engine's System.Numerics values and the physics engine's own types. Both use
/// the same axes and the same quaternion convention, so these are plain component copies.
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
