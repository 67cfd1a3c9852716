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
    public static Entity Glow(Scene scene, Entity parent, string name, Color color, float from, float to, float duration, float alpha = 0.9f,
        float lightRange = 0f, float lightIntensity = 2f)
    {
        var core = scene.CreateEntity(name, parent.Transform);
        var renderer = core.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveMesh.Sphere;
        renderer.Material = new Material(color.WithAlpha(alpha)) { Emission = color, Unlit = true };
        var flash = core.AddComponent<EffectsFlash>();
        flash.startScale = from;
        flash.endScale = to;
        flash.duration = duration;
        if (lightRange > 0f)
        {
            // The flash lights what stands around it for as long as it glows.
            var light = core.AddComponent<PointLight>();
            light.Color = color;
            light.Range = lightRange;
            light.Intensity = lightIntensity;
        }
        return core;
    }

    /// A flat ring on the ground that races out from <paramref name="from"/> to <paramref name="to"/>
    /// units across and fades over <paramref name="duration"/> seconds: a blast's shock wave.
    public static Entity ShockRing(Scene scene, Entity parent, Color color, float from, float to, float duration)
    {
        var ring = scene.CreateEntity("ShockRing", parent.Transform);
        ring.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.05f, 0f);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = RingMesh;
        renderer.Material = new Material(color.WithAlpha(0.85f)) { Emission = color, Unlit = true };
        var flash = ring.AddComponent<EffectsFlash>();
        flash.startScale = from;
        flash.endScale = to;
        flash.duration = duration;
        return ring;
    }

    /// A flat ring of diameter 1 facing up, soft on both edges (vertex alpha).
    private static readonly Mesh RingMesh = BuildRing();

    private static Mesh BuildRing()
    {
        const int segments = 40;
        ReadOnlySpan<float> radii = [0.3f, 0.43f, 0.5f];
        ReadOnlySpan<float> alphas = [0f, 1f, 0f];
        var n = (segments + 1) * radii.Length;
        var vertices = new System.Numerics.Vector3[n];
        var normals = new System.Numerics.Vector3[n];
        var uvs = new System.Numerics.Vector2[n];
        var colors = new Color[n];
        for (int s = 0; s <= segments; s++)
        {
            var a = s * MathF.Tau / segments;
            for (int r = 0; r < radii.Length; r++)
            {
                var i = s * radii.Length + r;
                vertices[i] = new System.Numerics.Vector3(MathF.Cos(a) * radii[r], 0f, MathF.Sin(a) * radii[r]);
                normals[i] = System.Numerics.Vector3.UnitY;
                uvs[i] = new System.Numerics.Vector2(s / (float)segments, r / (radii.Length - 1f));
                colors[i] = Color.White.WithAlpha(alphas[r]);
            }
        }
        var indices = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            for (int r = 0; r + 1 < radii.Length; r++)
            {
                int a0 = s * radii.Length + r, a1 = a0 + 1, b0 = a0 + radii.Length, b1 = b0 + 1;
                // Anticlockwise seen from above in this left-handed world: the ring faces up.
                indices.AddRange([a0, b1, b0, a0, a1, b1]);
            }
        }
        return new Mesh("ShockRing", vertices, normals, uvs, indices.ToArray(), colors);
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
