namespace Treadfire.Engine.Physics;

/// Surface of a collider: how much it bounces and how much it grips. Where two surfaces touch, the larger
/// bounciness and the smaller friction of the two apply, so a shell with bounciness 1 and friction 0
/// ricochets off any wall at full speed. A value type: assign a new one to change a collider.
/// A body has one surface in the physics engine: a compound body bounces with its first collider's.
public readonly record struct PhysicsMaterial
{
    public const float DefaultFriction = 0.4f;

    public PhysicsMaterial()
    {
        Friction = DefaultFriction;
    }

    public PhysicsMaterial(float bounciness, float friction)
    {
        Bounciness = bounciness;
        Friction = friction;
    }

    /// 0 (no bounce) .. 1 (leaves at the speed it arrived).
    public float Bounciness { get; init; }

    /// 0 (ice) and up.
    public float Friction { get; init; }

    public static PhysicsMaterial Default => new();

    internal float ClampedBounciness => Math.Clamp(float.IsNaN(Bounciness) ? 0f : Bounciness, 0f, 1f);
    internal float ClampedFriction => float.IsNaN(Friction) || Friction < 0f ? 0f : Friction;
}
