using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// Sparks fly off the lightning's hit point exactly while the gun shows its hit: the particle stream
/// follows the hit renderer on and off. The lightning gun's template puts it on the hit point's sparks.
public sealed class LauncherWeaponsHitSparks : Behaviour
{
    // Set by the weapon template.
    public Renderer? hitRender;

    private ParticleSystem? sparks;

    protected override void Awake() => sparks = GetComponent<ParticleSystem>();

    protected override void LateUpdate()
    {
        if (sparks is null || hitRender is null) return;
        var hitting = hitRender.Enabled;
        if (hitting && !sparks.IsEmitting) sparks.Play();
        else if (!hitting && sparks.IsEmitting) sparks.Stop();
    }
}
