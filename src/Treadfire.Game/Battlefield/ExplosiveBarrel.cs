using System.Collections;
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.Sequences;
using Treadfire.Game.Combat;

namespace Treadfire.Game.Battlefield;

/// An explosive barrel: when its hit points run out it waits a short fuse and then goes off in a blast
/// (its <c>explosionPrefab</c>, carrying a <see cref="RadialParticleDamage"/>) that hurts everything
/// tagged nearby, other barrels included, so barrels set each other off in chains. Damaged through
/// <see cref="AddDamage"/> by the damage dispatch for anything tagged "Explosive".
public sealed class ExplosiveBarrel : Behaviour, IDamageable
{
    // The blast template's forward axis points up out of the barrel.
    private static readonly Quaternion BlastRotation =
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * MathUtil.Deg2Rad);

    // Tuning, set by the prop template.
    public float hp = 5f;
    public Template? explosionPrefab;
    public float power = 10f;
    public float explosionDelay = 0.1f;

    private bool exploded;

    /// True once the fuse has been lit (for tests and the dump).
    public bool IsFused => exploded;

    /// True once the blast has gone off.
    public bool HasBlown { get; private set; }

    /// Props take hits from both sides.
    public Side Side => Side.Neutral;

    public void AddDamage(float damage)
    {
        if (hp < 0f) return;
        hp -= damage;
        if (hp <= 0f) Explode();
    }

    private void Explode()
    {
        if (exploded) return;
        exploded = true;
        StartCoroutine(nameof(ExplosionDelay), ExplosionDelay());
    }

    private IEnumerator ExplosionDelay()
    {
        // Game time: a frozen battle holds the fuse too. The barrel stays visible and solid meanwhile.
        yield return new WaitForSeconds(explosionDelay);

        if (explosionPrefab is not null)
        {
            var blast = Scene.Instantiate(explosionPrefab, Transform.Position, BlastRotation);
            var damage = blast.GetComponent<RadialParticleDamage>();
            if (damage is not null) damage.damagaPower = power;
            Scene.Destroy(blast, 2f);
        }
        HasBlown = true;

        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Enabled = false;
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;

        Scene.Destroy(Entity, 3f);
    }
}
