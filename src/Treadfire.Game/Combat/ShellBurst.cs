using System.Numerics;

namespace Treadfire.Game.Combat;

/// The fact that a shell, rocket, missile or mine went off at <paramref name="Position"/>; the ground
/// keeps a scorch mark of it.
public readonly record struct ShellBurst(Vector3 Position, float Size);
