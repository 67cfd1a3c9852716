using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

/// A few named layers for the physics tests, given to the engine's table the first time one is read,
/// the way a game names its own.
internal static class TestLayers
{
    public static readonly int PlayerBullet = Named(8, "PlayerBullet");
    public static readonly int EnemyBullet = Named(9, "EnemyBullet");
    public static readonly int Enemy = Named(10, "Enemy");
    public static readonly int Player = Named(11, "Player");
    public static readonly int Obstacle = Named(12, "Obstacle");

    private static int Named(int layer, string name)
    {
        Layers.Name(layer, name);
        return layer;
    }
}
