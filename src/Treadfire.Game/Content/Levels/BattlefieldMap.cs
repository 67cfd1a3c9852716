using Treadfire.Engine.Core;

namespace Treadfire.Game.Content.Levels;

/// The level a battle was built from, kept in the scene: the map a player sees from above (walls,
/// floor, where the props stood), for whatever steers by it rather than by the physics.
public sealed class BattlefieldMap : Component
{
    public LevelFile? level;
}
