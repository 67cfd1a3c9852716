namespace Treadfire.Game.Combat;

/// The entity tags the battle uses, in one place.
public static class Tags
{
    /// The player's tank.
    public const string Player = "Player";

    /// Enemy tanks and turrets.
    public const string Enemy = "Enemy";

    /// Crates.
    public const string Breakable = "Breakable";

    /// Barrels.
    public const string Explosive = "Explosive";

    /// The on-screen sticks.
    public const string Joystick = "Joystick";
}
