namespace Treadfire.Engine.Core;

/// A named recipe that builds a fresh entity tree in a scene. Game code keeps templates in fields
/// (<c>explosionPrefab</c>) and instantiates them through <see cref="Scene.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.
/// <see cref="Prototype"/> is one copy built once into a scene that never runs, for reading tuning
/// values (a shell's power, a weapon's reload time) without creating anything in the game.
///
/// A <see cref="Reusable"/> template's instances are not thrown away when destroyed: the scene keeps the
/// whole tree and hands it out again at the next instantiation, put back the way the template built it
/// (every component's <see cref="Component.OnRevive"/> restores its own fields from the prototype's), and
/// it then goes through Awake, OnEnable and Start as a fresh copy would. Shells and effects, made by the
/// hundred in a battle, are reusable; so that a kept tree never differs from a fresh one, a tree whose
/// shape changed (a component added or destroyed, a child moved) is destroyed as usual instead.
public sealed class Template
{
    // Templates are shared by every runtime of the process, and runtimes run side by side (tests play
    // many battles at once), so a template's first use may come from several threads together. Its
    // prototype is built once, under one lock for all templates (they all build into the one detached
    // runtime, and a build may ask for another template's prototype), and handed out whole: the tree
    // with its entities and components, published together or not at all.
    private static readonly Lock Building = new();

    private sealed record Built(Entity Root, Entity[] Entities, Component[] Components);

    private readonly Func<Scene, Entity> _build;
    private Built? _built;

    public Template(string name, Func<Scene, Entity> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// Destroyed instances are kept by their scene and handed out again (see the class comment).
    public bool Reusable { get; init; }

    public Entity Prototype => Whole.Root;

    /// The prototype's entities and components in the order the build made them.
    internal Entity[] PrototypeEntities => Whole.Entities;

    internal Component[] PrototypeComponents => Whole.Components;

    private Built Whole => Volatile.Read(ref _built) ?? BuildPrototype();

    private Built BuildPrototype()
    {
        lock (Building)
        {
            if (_built is { } done) return done;
            var scene = new Scene(Runtime.Detached, "prototype:" + Name, -1, isPrototype: true);
            var root = _build(scene);
            var built = new Built(root, [.. scene.Entities], scene.AllComponents.ToArray());
            Volatile.Write(ref _built, built);
            return built;
        }
    }

    /// Whether a tree built from this template, whose entities and components came in this order, can
    /// be kept and revived: the same shape as the prototype, of components that know how to revive.
    internal bool CanKeep(List<Entity> entities, int entityStart, List<Component> components, int componentStart)
    {
        var pe = PrototypeEntities;
        var pc = PrototypeComponents;
        if (entities.Count - entityStart != pe.Length || components.Count - componentStart != pc.Length) return false;
        for (int i = 0; i < pc.Length; i++)
        {
            var c = components[componentStart + i];
            if (c.GetType() != pc[i].GetType() || !c.SupportsRevive) return false;
            // The same entity of the tree, by position in the build order.
            if (Array.IndexOf(pe, pc[i].Entity) != entities.IndexOf(c.Entity, entityStart) - entityStart) return false;
        }
        return true;
    }

    /// The first component of type T in the prototype, for reading tuning values.
    public T? PrototypeComponent<T>() where T : class => Prototype.GetComponentInChildren<T>(includeInactive: true);

    /// Every template that <paramref name="scene"/>'s components hold in a public field (a template
    /// or an array of them), and every template those templates' prototypes hold, and so on: whatever
    /// the scene's things can make while it runs (a weapon's shells, a shell's blast, a tank's
    /// explosion). Each template once, in the order found, added to <paramref name="into"/>. Reads
    /// the fields by reflection: for a scene's start, not for a frame.
    public static void ReachableFrom(Scene scene, List<Template> into)
    {
        var seen = new HashSet<Template>(into, ReferenceEqualityComparer.Instance);
        var start = into.Count;
        foreach (var c in scene.AllComponents) Collect(c, into, seen);
        for (int i = start; i < into.Count; i++)
            foreach (var c in into[i].PrototypeComponents) Collect(c, into, seen);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo[]> TemplateFields = new();

    private static void Collect(Component c, List<Template> into, HashSet<Template> seen)
    {
        var type = c.GetType();
        if (!TemplateFields.TryGetValue(type, out var fields))
        {
            fields = Array.FindAll(type.GetFields(), static f => !f.IsStatic && (f.FieldType == typeof(Template) || f.FieldType == typeof(Template[])));
            TemplateFields.TryAdd(type, fields);
        }
        foreach (var f in fields)
        {
            switch (f.GetValue(c))
            {
                case Template t:
                    if (seen.Add(t)) into.Add(t);
                    break;
                case Template?[] many:
                    foreach (var t in many)
                        if (t is not null && seen.Add(t)) into.Add(t);
                    break;
            }
        }
    }

    internal Entity BuildInto(Scene scene)
    {
        var root = _build(scene);
        if (root.Scene != scene) throw new InvalidOperationException($"Template '{Name}' built into another scene.");
        return root;
    }

    public override string ToString() => Name;
}
