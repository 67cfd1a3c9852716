using Treadfire.Engine.Core;

namespace Treadfire.Game.Combat;

/// The facts a battle's fighters raise for whoever follows the fight: the match counts deaths and
/// decides the result, the HUD and sounds may listen too. One per scene, made on first use; fighters
/// raise into it without knowing who listens.
public sealed class BattleEvents
{
    /// Raised once for every fighter destroyed, after its own explosion has started.
    public event Action<FighterDeath>? FighterDied;

    /// Raised for every blow that landed, after the target took it (a beam raises it every frame it burns).
    public event Action<FighterHit>? FighterHit;

    /// Raised whenever a shell of any kind goes off.
    public event Action<ShellBurst>? ShellBurst;

    /// Raised when a shell glances off a wall and flies on, with the point it bounced at.
    public event Action<System.Numerics.Vector3>? ShellBounced;

    /// The events of <paramref name="scene"/>, made and registered the first time anyone asks.
    public static BattleEvents Of(Scene scene)
    {
        var events = scene.Services.Get<BattleEvents>();
        if (events is null)
        {
            events = new BattleEvents();
            scene.Services.Register(events);
        }
        return events;
    }

    public void RaiseDied(in FighterDeath death) => FighterDied?.Invoke(death);

    public void RaiseHit(in FighterHit hit) => FighterHit?.Invoke(hit);

    public void RaiseBurst(in ShellBurst burst) => ShellBurst?.Invoke(burst);

    public void RaiseBounce(System.Numerics.Vector3 at) => ShellBounced?.Invoke(at);
}
