namespace Treadfire.Game.Combat;

/// Whose a fighter, a shot or a blast is. A shot hurts the other side and props; a blast spares the side
/// that caused it; props (crates, barrels) are neutral and take hits from everybody.
public enum Side
{
    Player = 0,
    Enemy = 1,
    Neutral = 2,
}
