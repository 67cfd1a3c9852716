using System.Numerics;

namespace Treadfire.Game.Content.Levels;

/// A concrete wall block: one horizontal run of wall cells of the map merged into a single box, so a
/// long wall is one collider and one draw instead of a row of cubes. Centre is at ground level.
public readonly record struct LevelWall(Vector3 Center, Vector3 Size);
