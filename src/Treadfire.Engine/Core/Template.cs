namespace Treadfire.Engine.Core;

/// A named recipe that builds a fresh entity tree in a scene. Game code keeps templates in fields
/// (<c>explosionPrefab</c>) and instantiates them through <see cref="Scene.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.
/// <see cref="Prototype"/> is one copy built once into a scene that never runs, for reading tuning
/// values (a shell's power, a weapon's reload time) without creating anything in the game.
public sealed class Template
{
    private readonly Func<Scene, Entity> _build;
    private Entity? _prototype;

    public Template(string name, Func<Scene, Entity> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public Entity Prototype
    {
        get
        {
            if (_prototype is null)
            {
                var scene = new Scene(Runtime.Detached, "prototype:" + Name, -1, isPrototype: true);
                _prototype = _build(scene);
            }
            return _prototype;
        }
    }

    /// The first component of type T in the prototype, for reading tuning values.
    public T? PrototypeComponent<T>() where T : class => Prototype.GetComponentInChildren<T>(includeInactive: true);

    internal Entity BuildInto(Scene scene)
    {
        var root = _build(scene);
        if (root.Scene != scene) throw new InvalidOperationException($"Template '{Name}' built into another scene.");
        return root;
    }

    public override string ToString() => Name;
}
