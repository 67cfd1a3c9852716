namespace Treadfire.Engine.Physics;

/// The named layer table. Every entity carries a layer number 0..31 (<see cref="Core.Entity.Layer"/>);
/// ray casts and overlaps filter by a bit mask of layers, and each <see cref="PhysicsWorld"/> keeps a
/// matrix of which layers collide. The table is fixed configuration shared by the whole game: to add a
/// layer, give a free slot a name here and a constant beside the others.
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int PlayerBullet = 8;
    public const int EnemyBullet = 9;
    public const int Enemy = 10;
    public const int Player = 11;
    public const int Obstacle = 12;
    public const int Pickup = 13;
    public const int Ground = 14;

    /// Number of layers; a mask is one bit per layer.
    public const int Count = 32;

    /// Mask with every layer.
    public const int AllLayers = ~0;

    /// What queries test when no mask is given: everything but "Ignore Raycast".
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    // Unnamed slots are free for new layers.
    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[UI] = "UI";
        n[PlayerBullet] = "PlayerBullet";
        n[EnemyBullet] = "EnemyBullet";
        n[Enemy] = "Enemy";
        n[Player] = "Player";
        n[Obstacle] = "Obstacle";
        n[Pickup] = "Pickup";
        n[Ground] = "Ground";
        return n;
    }

    /// The layer with this name, or -1 when no layer has it.
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// The name of a layer, or "" for an unnamed or out-of-range layer.
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// Mask of the named layers. An unknown name is a programming error (a typo would silently make a
    /// ray see nothing), so it throws and names the culprit.
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No layer named '{name}'.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// Mask with the single given layer.
    public static int MaskOf(int layer) =>
        layer is >= 0 and < Count ? 1 << layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
}
