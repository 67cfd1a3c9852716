using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Combat;

/// The fact that a fighter was destroyed: who (its side and entity), where, and the reward it pays.
public readonly record struct FighterDeath(Side Side, Entity Entity, Vector3 Position, int Reward);
