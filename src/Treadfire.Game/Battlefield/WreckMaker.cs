using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Combat;

namespace Treadfire.Game.Battlefield;

/// Leaves a smoking <see cref="Wreck"/> wherever a tank or turret of either side is destroyed. The
/// battle scene builder puts one in every battle; it listens to the battle's deaths.
public sealed class WreckMaker : Behaviour
{
    private readonly List<MeshRenderer> scratch = new();
    private BattleEvents? events;

    protected override void Start()
    {
        events = BattleEvents.Of(Scene);
        events.FighterDied += OnDied;
    }

    protected override void OnDestroy()
    {
        if (events is not null) events.FighterDied -= OnDied;
    }

    private void OnDied(FighterDeath death)
    {
        if (death.Entity is null || !death.Entity.IsAlive) return;
        Wreck.Leave(Scene, death.Entity, scratch);
    }
}
