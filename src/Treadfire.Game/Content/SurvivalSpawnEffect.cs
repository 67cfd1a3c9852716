using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// The flash where a Survival enemy appears (the match controller's <c>spawnEnemyEffect</c>): a violet
/// ring of light that spreads over the ground and a fountain of sparks rising from it. The match
/// creates it turned 90 degrees about X, which lays the ring drawn in the template's XY plane flat on
/// the ground and points the template's back axis (-Z) straight up; it destroys it 3 s later.
public static class SurvivalSpawnEffect
{
    private static readonly Color Glow = Color.FromHex("#B48CFF");
    private static readonly Color Hot = Color.FromHex("#F1E6FF");

    public static readonly Template Template = new("SpawnEnemyEffect", Build) { Reusable = true };

    private static Entity Build(Scene scene)
    {
        var root = scene.CreateEntity("SpawnEnemyEffect");

        // The ring: a flash squashed into a disc whose axis is the template's Z.
        var disc = scene.CreateEntity("Disc", root.Transform);
        disc.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        disc.Transform.LocalScale = new Vector3(1f, 0.04f, 1f);
        EffectParts.Glow(scene, disc, "Flash", Glow, 0.3f, 3.2f, 0.8f, alpha: 0.85f);

        // A bright core that pops and fades where the tank will stand.
        var core = EffectParts.Glow(scene, root, "Core", Hot, 0.4f, 1.8f, 0.45f);
        core.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);

        // The fountain: sparks thrown along the back axis, which the match's turn points upwards.
        var sparksEntity = scene.CreateEntity("Sparks", root.Transform);
        sparksEntity.Transform.LocalRotation = MathUtil.Yaw(180f);
        var sparks = sparksEntity.AddComponent<ParticleSystem>();
        sparks.Shape = ParticleShape.Cone;
        sparks.ShapeRadius = 0.6f;
        sparks.ShapeAngle = 12f;
        sparks.Additive = true;
        sparks.Looping = false;
        sparks.PlayOnAwake = true;
        sparks.Duration = 0.6f;
        sparks.RateOverTime = 40f;
        sparks.SetStartRanges(speed: (2.5f, 5f), lifetime: (0.4f, 0.8f), size: (0.08f, 0.16f));
        sparks.Drag = 1.5f;
        sparks.StartColor = Hot;
        sparks.EndColor = Glow.WithAlpha(0f);
        sparks.Bursts.Add(new ParticleBurst(0f, 16));
        return root;
    }
}
