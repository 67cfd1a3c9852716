namespace Treadfire.Engine.Core;

/// A node of a scene: name, tag, layer, active flag, a transform and the components it carries.
/// Entities are made by <see cref="Scene.CreateEntity"/> or by instantiating a <see cref="Template"/>,
/// and removed by <see cref="Scene.Destroy(Entity, float)"/> at the end of the frame.
public sealed class Entity
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal Entity(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    // Set on the root of a tree built from a reusable template: the template, and the tree's entities
    // and components in build order (what the scene keeps and revives).
    internal Template? Source;
    internal Entity[]? BuiltEntities;
    internal Component[]? BuiltComponents;

    /// Counts the lives of a kept entity: a delayed destruction asked for in an earlier life is void.
    internal int Incarnation;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// Physics and query layer, 0..31 (see <c>Physics.Layers</c> for the names).
    public int Layer { get; set; }

    public Scene Scene { get; }
    public Runtime Runtime => Scene.Runtime;
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// True once the entity has been removed from its scene at the end of a frame.
    public bool IsDestroyed { get; internal set; }

    /// True from the moment destruction was requested until it happens at the end of the frame.
    public bool IsDestroying { get; internal set; }

    /// Neither destroyed nor about to be.
    public bool IsAlive => !IsDestroyed && !IsDestroying;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Entity._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// Activates or deactivates the entity; components below it get OnEnable / OnDisable, and timed
    /// sequences of behaviours that leave the active hierarchy stop.
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshSubtree();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// Adds a component that was constructed by the caller (a template wiring its fields first, say).
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.Entity is not null) throw new InvalidOperationException("Component is already attached.");
        if (IsDestroyed) throw new InvalidOperationException($"Entity '{Name}' is destroyed.");
        c.Entity = this;
        _components.Add(c);
        Scene.Register(c);
        c.RefreshLiveState();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// Appends every component of type T on this entity to <paramref name="results"/>.
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// First component of type T on this entity or its descendants, depth first; inactive entities are
    /// skipped unless asked for.
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: a foreach over the read-only list boxes an enumerator for every entity with children.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).Entity.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Entity.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Entity.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal int GetComponentIndex(Component c) => _components.IndexOf(c);

    /// Back as the prototype's entity was built (a kept entity handed out again).
    internal void ReviveFrom(Entity prototype, bool isRoot)
    {
        Name = prototype.Name;
        Tag = prototype.Tag;
        Layer = prototype.Layer;
        _activeSelf = prototype._activeSelf;
        IsDestroyed = false;
        IsDestroying = false;
        var t = prototype.Transform;
        Transform.LocalScale = t.LocalScale;
        if (isRoot) return;
        Transform.LocalPosition = t.LocalPosition;
        Transform.LocalRotation = t.LocalRotation;
    }

    internal void OnParentChanged() => RefreshSubtree();

    internal void RefreshSubtree()
    {
        // Index loops: a hook may add components or children while we walk.
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshLiveState();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Entity.RefreshSubtree();
    }

    public override string ToString() => Name;
}
