using System.Numerics;

namespace Treadfire.Game.Combat;

/// The fact that a blow landed: on what, how hard, and from where it came (the point a shell came
/// from, a beam's muzzle, a blast's centre), so the one hit can show where the shot came from.
public readonly record struct FighterHit(IDamageable Target, Vector3 From, float Damage);
