using Treadfire.Engine.Core;

namespace Treadfire.Game.EffectsKit;

/// The blast of the lab's high-explosive grenade: it clears itself away after <see cref="timeoutTime"/>
/// seconds, so blasts never pile up in a long session.
public sealed class HEGrenade : Behaviour
{
    // Tuning, set by the template.
    public float timeoutTime = 2f;

    protected override void Start() => Invoke(nameof(Kill), timeoutTime);

    private void Kill() => Scene.Destroy(Entity);
}
