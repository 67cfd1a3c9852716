namespace Treadfire.Engine.Physics;

/// How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.
public enum ForceMode
{
    /// A force in newtons acting over the next physics step only: velocity changes by F / mass x step.
    Force,

    /// An instant kick in newton-seconds: velocity changes by I / mass at once.
    Impulse,

    /// An instant change of velocity, whatever the mass.
    VelocityChange,

    /// An acceleration acting over the next physics step only: velocity changes by a x step.
    Acceleration,
}
