// Stand-ins for the engine's physics types until that work is merged; this folder goes away at the merge.
using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0, FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    /// <summary>
    /// The combined names are the sums of their axis bits: 1 + 2 + 4 = 7 for position, 8 + 16 + 32
    /// = 56 for rotation, and 7 + 56 = 63 for both. A new flag has to take the next free bit, 64,
    /// and FreezeAll would have to grow with it.
    /// </summary>
    FreezePosition = 7, FreezeRotation = 56, FreezeAll = 63,
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public RigidbodyConstraints Constraints { get; set; }
    public bool IsSleeping { get; private set; }
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => _ = (force, mode);
    /// <summary>
    /// Sets the flag alone and leaves Velocity as it was, so BaseBullet.Explode zeroes Velocity
    /// itself before calling this.
    /// </summary>
    public void Sleep() => IsSleeping = true;
    public void WakeUp() => IsSleeping = false;
}

public sealed class PhysicsMaterial
{
    public float Bounciness { get; set; }
    public float Friction { get; set; }
}

public sealed class SphereCollider : Collider { public float Radius { get; set; } = 0.5f; }
public sealed class BoxCollider : Collider { public Vector3 Size { get; set; } = Vector3.One; }
public sealed class CylinderCollider : Collider { public float Radius { get; set; } = 0.5f; public float Height { get; set; } = 1f; }

public static class Layers
{
    public const int Default = 0;
    /// <summary>
    /// Names match by exact case. One outside the three gives -1, which is no layer, so check the
    /// result before shifting by it: 1 &lt;&lt; -1 sets bit 31.
    /// </summary>
    public static int NameToLayer(string name) => name switch { "PlayerBullet" => 8, "EnemyBullet" => 9, "Enemy" => 10, _ => -1 };
}

public static class ColliderStandInExtensions
{
    extension(Collider c)
    {
        // Reads and writes the collider's own isTrigger, so both spellings share one state.
        public bool IsTrigger { get => c.isTrigger; set => c.isTrigger = value; }
        public PhysicsMaterial Material { get => new(); set => _ = value; }
    }
}
