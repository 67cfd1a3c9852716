using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;

namespace Treadfire.Game.EffectsKit;

/// A lab grenade: 1 s after it first touches something (however often it bounces meanwhile) it
/// blows up, leaving its hit effect and pushing every body within <see cref="radius"/> away and
/// upwards; with a <see cref="grenadeType"/> above 0 each crate in the blast also gets
/// <see cref="grenadeEffect"/>. <see cref="Weapon"/> fires it like any projectile.
public sealed class Grenade : Behaviour
{
    public const float FuseSeconds = 1f;
    public const float UpwardsModifier = 3f;

    // Tuning, set by the template.
    public Template? hitFX;
    public float radius = 4f;
    public float power = 10f;
    public int grenadeType;
    public Template? grenadeEffect;

    private readonly List<Collider> inBlast = new();

    /// Game time of the blast, or NaN while it has not gone off (tests read it).
    public float ExplodedAt { get; private set; } = float.NaN;

    protected override void OnCollisionEnter(Collision collision) => Invoke(nameof(Kill), FuseSeconds);

    private void Kill()
    {
        // Every bounce set a fuse; the first to burn down is the blast, the rest go with the grenade.
        if (!Entity.IsAlive) return;
        ExplodedAt = Time.Time;
        var centre = Transform.Position;
        if (hitFX is not null) Scene.Instantiate(hitFX, centre, Transform.Rotation);
        var self = GetComponent<Collider>();
        inBlast.Clear();
        Physics.OverlapSphere(centre, radius, inBlast);
        for (int i = 0; i < inBlast.Count; i++)
        {
            var other = inBlast[i];
            if (other.Entity == Entity) continue;
            var body = other.Entity.GetComponent<Rigidbody>();
            if (body is null) continue;
            body.AddExplosionForce(power, centre, radius, UpwardsModifier, ForceMode.Impulse);
            if (other.Entity.CompareTag("Crate") && self is not null && grenadeType > 0 && grenadeEffect is not null)
                Scene.Instantiate(grenadeEffect, other.Transform.Position, other.Transform.Rotation);
        }
        Scene.Destroy(Entity);
    }
}
