using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.EffectsKit;

/// Makes a beam look alive by scrolling the pattern of its material, <see cref="scrollRate"/> per second
/// of game time (a frozen game holds it still). The lab's beam emitter carries it.
public sealed class Lightning : Behaviour
{
    // Tuning, set by the template.
    public Vector2 scrollRate = new(1f, 1f);

    private MeshRenderer? beam;

    protected override void Awake() => beam = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (beam is not null) beam.Material.TextureOffset = scrollRate * Time.Time;
    }
}
