namespace Treadfire.Game.Content.Levels;

/// One letter of a level's enemy legend: which kind of enemy stands on that letter, the weapon it
/// carries (by name and by its index in the weapon registry), its health and the money it pays.
public sealed record LevelEnemy(char Letter, string Kind, string Weapon, int WeaponIndex, float Health, int Reward);
