using System.Numerics;

namespace Treadfire.Engine.Input;

/// One finger on the screen this frame. Positions are window pixels, origin at the top-left corner,
/// y growing downwards.
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
