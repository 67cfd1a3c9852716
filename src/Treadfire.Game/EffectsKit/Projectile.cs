using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;

namespace Treadfire.Game.EffectsKit;

/// A weapon lab bullet: on its first contact it leaves its hit effect at the contact point, turned to
/// the surface, and is gone; one that hits nothing is gone after 3 s. <see cref="Weapon"/> fires it.
public sealed class Projectile : Behaviour
{
    public const float Lifetime = 3f;

    // Tuning, set by the template.
    public Template? hitFX;

    protected override void Start() => Invoke(nameof(Kill), Lifetime);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Entity.IsAlive) return;
        if (hitFX is not null && collision.ContactCount > 0)
        {
            var contact = collision.GetContact(0);
            Scene.Instantiate(hitFX, contact.Point, MathUtil.FromToRotation(System.Numerics.Vector3.UnitY, contact.Normal));
        }
        Scene.Destroy(Entity);
    }

    private void Kill() => Scene.Destroy(Entity);
}
