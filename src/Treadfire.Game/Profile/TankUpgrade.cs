namespace Treadfire.Game.Profile;

/// The four garage upgrades of a tank, in the order of the upgrade shop. Each has a level 0..7 stored
/// per tank under <see cref="ProfileKeys.Upgrade"/>.
public enum TankUpgrade
{
    Armor = 0,
    Power = 1,
    Speed = 2,
    Firerate = 3,
}
