using Treadfire.Engine.Physics;

namespace Treadfire.Game.Combat;

/// The physics layers of a battle: each side's shells, the enemies (left out of their own sighting
/// ray), the player's tank, walls, pickups and the ground. The numbers are fixed; the names are given
/// to the engine's layer table the first time anything here is read.
public static class BattleLayers
{
    public const int PlayerBullet = 8;
    public const int EnemyBullet = 9;
    public const int Enemy = 10;
    public const int Player = 11;
    public const int Obstacle = 12;
    public const int Pickup = 13;
    public const int Ground = 14;

    static BattleLayers()
    {
        Layers.Name(PlayerBullet, "PlayerBullet");
        Layers.Name(EnemyBullet, "EnemyBullet");
        Layers.Name(Enemy, "Enemy");
        Layers.Name(Player, "Player");
        Layers.Name(Obstacle, "Obstacle");
        Layers.Name(Pickup, "Pickup");
        Layers.Name(Ground, "Ground");
    }

    /// Names the battle's layers in the engine's table (the scene builders call it; it runs once).
    public static void Register() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(BattleLayers).TypeHandle);
}
