using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// Sparks fly off the lightning's hit point exactly while the gun shows its hit: the particle stream,
/// the glowing halo and the flickering light where the bolt strikes follow the hit renderer on and
/// off. The lightning gun's template puts it on the hit point's sparks.
public sealed class LauncherWeaponsHitSparks : Behaviour
{
    // Set by the weapon template.
    public Renderer? hitRender;
    public Renderer? glowHalo;
    public PointLight? glowLight;
    public float glowIntensity = 2.2f;

    private ParticleSystem? sparks;

    protected override void Awake() => sparks = GetComponent<ParticleSystem>();

    protected override void LateUpdate()
    {
        if (sparks is null || hitRender is null) return;
        var hitting = hitRender.Enabled;
        if (glowHalo is not null && glowHalo.Enabled != hitting) glowHalo.Enabled = hitting;
        if (glowLight is not null)
        {
            if (glowLight.Enabled != hitting) glowLight.Enabled = hitting;
            // An arc flickers, thirty times a second; a hash of the clock, so no game random draw is spent on it.
            if (hitting) glowLight.Intensity = glowIntensity * (0.65f + 0.35f * TextureNoise.Hash((int)(Time.Time * 30f), 17, 3));
        }
        if (hitting && !sparks.IsEmitting) sparks.Play();
        else if (!hitting && sparks.IsEmitting) sparks.Stop();
    }
}
