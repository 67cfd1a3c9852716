namespace Treadfire.Game.Combat;

/// What a repair kit mends: the player's tank, which decides how much a kit of a given size gives back.
public interface IRepairable
{
    /// Repairs at least <paramref name="recover"/> health, never beyond full.
    void RecoveryHealth(float recover);
}
