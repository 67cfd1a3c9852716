namespace Treadfire.Game.Content.Levels;

/// What a map cell puts on the battlefield besides floor, walls and the player's spawn.
public enum LevelPlacementKind
{
    Enemy,
    Crate,
    Barrel,
    HealthKit,
}
