namespace Treadfire.Game.Combat;

/// What shells, beams and blasts hurt: the player's tank, the enemies, crates and barrels. The hit side
/// looks the component up on the entity it touched (<see cref="Damage"/>) and calls
/// <see cref="AddDamage"/>; the side decides whether the blow is meant for it.
public interface IDamageable
{
    /// The side this thing fights on; props are <see cref="Side.Neutral"/>.
    Side Side { get; }

    /// Takes a blow of <paramref name="damage"/> health points.
    void AddDamage(float damage);
}
