using Treadfire.Engine.Core;

namespace Treadfire.Game.EffectsKit;

/// An impact or blast effect of the weapon lab; it removes itself after <see cref="timeoutTime"/> seconds.
public sealed class HitFX : Behaviour
{
    // Tuning, set by the template.
    public float timeoutTime = 1f;

    protected override void Start() => Invoke(nameof(Kill), timeoutTime);

    private void Kill() => Scene.Destroy(Entity);
}
