using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Content.Gallery;

/// Sets off an effect template at its entity again and again, so the gallery always has every
/// explosion, flash and hit somewhere in its cycle; each copy is destroyed after <see cref="life"/>
/// seconds, as in battle.
public sealed class GalleryLoop : Behaviour
{
    public Template? effect;
    public float interval = 2.5f;
    public float life = 2f;

    /// Seconds before the first one, so the effects are not all in step.
    public float delay;

    /// How the copy is turned (barrel blasts fountain along their forward axis).
    public Quaternion rotation = Quaternion.Identity;

    private float clock;

    protected override void Start() => clock = interval - delay;

    protected override void Update()
    {
        if (effect is null) return;
        clock += Time.DeltaTime;
        if (clock < interval) return;
        clock -= interval;
        var copy = Entity.Scene.Instantiate(effect, Transform.Position, rotation);
        Entity.Scene.Destroy(copy, life);
    }
}
