using Treadfire.Engine.Core;

namespace Treadfire.Game.EffectsKit;

/// A spent casing thrown out by a <see cref="Weapon"/>; it clears itself away after 2 s.
public sealed class Shellcasing : Behaviour
{
    public const float Lifetime = 2f;

    protected override void Start() => Invoke(nameof(Kill), Lifetime);

    private void Kill() => Scene.Destroy(Entity);
}
