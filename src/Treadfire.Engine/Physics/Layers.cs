namespace Treadfire.Engine.Physics;

/// The named layer table. Every entity carries a layer number 0..31 (<see cref="Core.Entity.Layer"/>);
/// ray casts and overlaps filter by a bit mask of layers, and each <see cref="PhysicsWorld"/> keeps a
/// matrix of which layers collide. The engine names only its own three layers; a game names the slots
/// it uses with <see cref="Name"/> (once, at start) and keeps their numbers as its own constants.
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// Number of layers; a mask is one bit per layer.
    public const int Count = 32;

    /// Mask with every layer.
    public const int AllLayers = ~0;

    /// What queries test when no mask is given: everything but "Ignore Raycast".
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    // Unnamed slots are free for new layers.
    private static readonly string[] Names = BuildNames();
    private static readonly Lock Naming = new();

    private static string[] BuildNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[UI] = "UI";
        return n;
    }

    /// Gives the free slot <paramref name="layer"/> the name <paramref name="name"/>. Naming a slot again
    /// with the same name changes nothing; a slot already named otherwise, or a name another slot
    /// holds, is a programming error and throws.
    public static void Name(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
        lock (Naming)
        {
            if (Names[layer] == name) return;
            if (Names[layer].Length > 0)
                throw new InvalidOperationException($"Layer {layer} is already called '{Names[layer]}', not '{name}'.");
            var other = NameToLayer(name);
            if (other >= 0) throw new InvalidOperationException($"Layer {other} is already called '{name}'.");
            Names[layer] = name;
        }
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
