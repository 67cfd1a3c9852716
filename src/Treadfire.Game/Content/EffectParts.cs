using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;

namespace Treadfire.Game.Content;

/// The pieces every effect template is built from: the glowing core that swells and fades, the
/// one-shot particle burst, and the trigger volume that carries a blast's damage. <see cref="Effects"/>,
/// <see cref="LauncherWeaponsEffects"/>, <see cref="Pickups"/> and <see cref="SurvivalSpawnEffect"/> use them.
internal static class EffectParts
{
    /// A glowing unlit sphere under <paramref name="parent"/> that swells from <paramref name="from"/> to
    /// <paramref name="to"/> while it fades over <paramref name="duration"/> seconds: the heart of every flash.
    public static Entity Glow(Scene scene, Entity parent, string name, Color color, float from, float to, float duration, float alpha = 0.9f)
    {
        var core = scene.CreateEntity(name, parent.Transform);
        var renderer = core.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveMesh.Sphere;
        renderer.Material = new Material(color.WithAlpha(alpha)) { Emission = color, Unlit = true };
        var flash = core.AddComponent<EffectsFlash>();
        flash.startScale = from;
        flash.endScale = to;
        flash.duration = duration;
        return core;
    }

    /// A one-shot particle system: bursts only, no steady stream, played when the effect appears.
    /// The caller sets its speeds, lifetimes, sizes, colours and bursts.
    public static ParticleSystem Burst(Scene scene, Entity parent, string name, bool additive, ParticleShape shape = ParticleShape.Sphere)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        var ps = e.AddComponent<ParticleSystem>();
        ps.Shape = shape;
        ps.Additive = additive;
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.Duration = 0.5f;
        ps.PlayOnAwake = true;
        return ps;
    }

    /// The trigger volume and blast damage on the root of an explosion.
    public static RadialParticleDamage BlastVolume(Entity root, float radius, float power)
    {
        // The physics only looks for overlaps where a moving body is involved; crates, barrels and walls
        // are static, so the blast carries a body of its own, held fast where it went off.
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var volume = root.AddComponent<SphereCollider>();
        volume.Radius = radius;
        volume.IsTrigger = true;
        var damage = root.AddComponent<RadialParticleDamage>();
        damage.damagaPower = power;
        return damage;
    }
}
