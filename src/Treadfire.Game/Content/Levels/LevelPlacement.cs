using System.Numerics;

namespace Treadfire.Game.Content.Levels;

/// One thing placed by a map cell: its kind, the cell it came from and its world position on the
/// ground. <see cref="Enemy"/> is set for enemy letters only.
public readonly record struct LevelPlacement(LevelPlacementKind Kind, int Column, int Row, Vector3 Position, LevelEnemy? Enemy);
