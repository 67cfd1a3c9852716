using System.Numerics;

namespace Treadfire.Engine.Core;

/// The entities of one loaded scene, in creation order, and the lists the frame loop walks.
/// Changes made while the loop iterates are safe: new behaviours start on the next frame, and
/// destruction is carried out at the end of the frame.
public sealed class Scene
{
    private readonly List<Entity> _entities = new();
    private readonly List<Component> _components = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Entity> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<DelayedDestroy> _delayedDestroys = new();
    private readonly Stack<int> _buildStarts = new();
    private readonly Dictionary<Template, Stack<Entity>> _kept = new();
    private bool _needsCompaction;

    private readonly record struct DelayedDestroy(Entity Entity, int Incarnation, double DueTime);

    internal Scene(Runtime runtime, string name, int buildIndex, bool isPrototype = false)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        IsPrototype = isPrototype;
        Services = new SceneServices(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; }

    /// The scene's own services, found by type (see <see cref="SceneServices"/>).
    public SceneServices Services { get; }

    /// Index in the build list, or -1 for a named extra scene.
    public int BuildIndex { get; }

    /// A scene that only holds template prototypes: nothing in it is ever awakened or updated.
    public bool IsPrototype { get; }

    /// True while a template or the scene itself is being built; components wait for their Awake.
    public bool IsBuilding => _buildStarts.Count > 0;

    public IReadOnlyList<Entity> Entities => _entities;
    internal List<Component> AllComponents => _components;

    /// How many destroyed instances of <paramref name="template"/> wait to be handed out again.
    public int KeptCount(Template template) => _kept.TryGetValue(template, out var stack) ? stack.Count : 0;
    internal List<Behaviour> Behaviours => _behaviours;
    internal bool IsUnloaded { get; private set; }

    public Entity CreateEntity(string name, Transform? parent = null)
    {
        var e = new Entity(this, name);
        _entities.Add(e);
        if (parent is not null) e.Transform.SetParent(parent, keepWorld: false);
        return e;
    }

    /// Builds a fresh copy of <paramref name="template"/> at the given pose, optionally under a parent
    /// (the pose is then still given in world space). Awake runs for the whole tree once it is complete.
    public Entity Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBuild();
        Entity root;
        try
        {
            root = Build(template);
            if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    /// A kept instance revived, or a fresh build (marked for keeping when the template is reusable).
    private Entity Build(Template template)
    {
        if (!template.Reusable || IsPrototype) return template.BuildInto(this);
        if (_kept.TryGetValue(template, out var shelf) && shelf.Count > 0) return Revive(shelf.Pop(), template);
        var entityStart = _entities.Count;
        var componentStart = _components.Count;
        var root = template.BuildInto(this);
        if (template.CanKeep(_entities, entityStart, _components, componentStart))
        {
            root.Source = template;
            root.BuiltEntities = _entities.GetRange(entityStart, _entities.Count - entityStart).ToArray();
            root.BuiltComponents = _components.GetRange(componentStart, _components.Count - componentStart).ToArray();
            foreach (var c in root.BuiltComponents) c.CaptureBuilt();
        }
        return root;
    }

    /// Puts a kept tree back into the scene in the order it was first built, so that everything that
    /// walks the scene meets it where it would meet a fresh copy.
    private Entity Revive(Entity root, Template template)
    {
        var entities = root.BuiltEntities!;
        var protoEntities = template.PrototypeEntities;
        for (int i = 0; i < entities.Length; i++)
        {
            entities[i].ReviveFrom(protoEntities[i], isRoot: i == 0);
            _entities.Add(entities[i]);
        }
        var components = root.BuiltComponents!;
        var protoComponents = template.PrototypeComponents;
        for (int i = 0; i < components.Length; i++)
        {
            components[i].Revive(protoComponents[i]);
            Register(components[i]);
        }
        return root;
    }

    public Entity Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// Builds the template under a parent, keeping the template's own local pose.
    public Entity Instantiate(Template template, Transform parent)
    {
        BeginBuild();
        Entity root;
        try
        {
            root = Build(template);
            root.Transform.SetParent(parent, keepWorld: false);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    internal void BeginBuild() => _buildStarts.Push(_components.Count);

    internal void EndBuild()
    {
        var start = _buildStarts.Pop();
        if (IsBuilding || IsPrototype) return;
        for (int i = start; i < _components.Count; i++) _components[i].RefreshLiveState();
    }

    /// Destroys the entity and its children at the end of this frame, or after <paramref name="delay"/>
    /// seconds of game time.
    public void Destroy(Entity? entity, float delay = 0f)
    {
        if (entity is null || !entity.IsAlive) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add(new DelayedDestroy(entity, entity.Incarnation, Runtime.Time.TimeDouble + delay));
            return;
        }
        MarkDestroying(entity);
        _pendingDestroy.Add(entity);
    }

    /// Removes one component at the end of this frame.
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        _pendingComponentDestroy.Add(component);
    }

    private static void MarkDestroying(Entity e)
    {
        e.IsDestroying = true;
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroying(t.GetChild(i).Entity);
    }

    public Entity? FindByName(string name)
    {
        foreach (var e in _entities)
            if (e.Name == name && e.IsAlive && e.ActiveInHierarchy) return e;
        return null;
    }

    public Entity? FindWithTag(string tag)
    {
        foreach (var e in _entities)
            if (e.Tag == tag && e.IsAlive && e.ActiveInHierarchy) return e;
        return null;
    }

    public void FindAllWithTag(string tag, List<Entity> results)
    {
        foreach (var e in _entities)
            if (e.Tag == tag && e.IsAlive && e.ActiveInHierarchy) results.Add(e);
    }

    /// The first component of type T on an active entity, in creation order.
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.Entity.IsAlive && c.Entity.ActiveInHierarchy) return t;
        return null;
    }

    /// Every component of type T on an active entity, in creation order.
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.Entity.IsAlive && c.Entity.ActiveInHierarchy) results.Add(t);
    }

    public int CountObjectsOfType<T>() where T : class
    {
        var n = 0;
        foreach (var c in _components)
            if (c is T && !c.IsDestroyed && c.Entity.IsAlive && c.Entity.ActiveInHierarchy) n++;
        return n;
    }

    /// Every component of type T, on active and inactive entities alike (for hosts and tests).
    public void FindAllComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && !c.Entity.IsDestroyed) results.Add(t);
    }

    internal void Register(Component c)
    {
        _components.Add(c);
        if (c is Behaviour b) _behaviours.Add(b);
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    /// Runs Start for behaviours that went live since the last frame.
    internal void RunStarts()
    {
        var n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = _startQueue[i];
            if (b.IsDestroyed || b.Started) continue;
            if (b.IsLive) b.RunStart();
        }
        // Keep behaviours that are still waiting (disabled) and anything queued during the Starts.
        int w = 0;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (!b.IsDestroyed && !b.Started) _startQueue[w++] = b;
            else b.QueuedForStart = b.Started && b.QueuedForStart;
        }
        _startQueue.RemoveRange(w, _startQueue.Count - w);
    }

    /// Destroys what was requested this frame and what its game-time delay has reached.
    internal void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Runtime.Time.TimeDouble;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var d = _delayedDestroys[i];
                var sameLife = d.Entity.Incarnation == d.Incarnation;
                if (d.DueTime > now && d.Entity.IsAlive && sameLife) continue;
                _delayedDestroys.RemoveAt(i);
                if (sameLife) Destroy(d.Entity);
            }
        }
        for (int i = 0; i < _pendingComponentDestroy.Count; i++)
        {
            var c = _pendingComponentDestroy[i];
            if (c.IsDestroyed) continue;
            c.DestroyNow();
            c.Entity.RemoveComponent(c);
            _needsCompaction = true;
        }
        _pendingComponentDestroy.Clear();
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var e = _pendingDestroy[i];
            if (e.IsDestroyed) continue;
            DestroySubtree(e);
            if (e.Source is not null) Keep(e);
            else e.Transform.Parent?.DetachChild(e.Transform);
            _needsCompaction = true;
        }
        _pendingDestroy.Clear();
        if (_needsCompaction) Compact();
    }

    private static void DestroySubtree(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].DestroyNow();
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroySubtree(children[i].Entity);
        e.IsDestroyed = true;
    }

    /// A destroyed instance of a reusable template goes on its template's shelf when its tree is still
    /// the one the template built; its hooks have run as for any destruction.
    private void Keep(Entity root)
    {
        var template = root.Source!;
        if (!IsIntact(root))
        {
            root.Source = null;
            root.Transform.Parent?.DetachChild(root.Transform);
            return;
        }
        root.Transform.DropParent();
        var entities = root.BuiltEntities!;
        for (int i = 0; i < entities.Length; i++) entities[i].Incarnation++;
        // A delayed call of the last life must not reach the next one.
        var components = root.BuiltComponents!;
        for (int i = 0; i < components.Length; i++)
            if (components[i] is Behaviour b) Runtime.DelayedCalls.Cancel(b, null);
        if (!_kept.TryGetValue(template, out var shelf)) _kept[template] = shelf = new Stack<Entity>();
        shelf.Push(root);
    }

    /// The tree holds exactly the entities and components it was built with.
    private static bool IsIntact(Entity root)
    {
        var entities = 0;
        var components = 0;
        Count(root, ref entities, ref components);
        if (entities != root.BuiltEntities!.Length || components != root.BuiltComponents!.Length) return false;
        var built = root.BuiltEntities!;
        for (int i = 0; i < built.Length; i++)
            if (!built[i].Transform.IsChildOf(root.Transform)) return false;
        var parts = root.BuiltComponents!;
        for (int i = 0; i < parts.Length; i++)
            if (!parts[i].Entity.Transform.IsChildOf(root.Transform) || parts[i].Entity.GetComponentIndex(parts[i]) < 0) return false;
        return true;

        static void Count(Entity e, ref int entities, ref int components)
        {
            entities++;
            components += e.Components.Count;
            var children = e.Transform.Children;
            for (int i = 0; i < children.Count; i++) Count(children[i].Entity, ref entities, ref components);
        }
    }

    private static readonly Predicate<Entity> DeadEntity = e => e.IsDestroyed;
    private static readonly Predicate<Component> DeadComponent = c => c.IsDestroyed;
    private static readonly Predicate<Behaviour> DeadBehaviour = b => b.IsDestroyed;

    private void Compact()
    {
        _needsCompaction = false;
        _entities.RemoveAll(DeadEntity);
        _components.RemoveAll(DeadComponent);
        _behaviours.RemoveAll(DeadBehaviour);
    }

    /// Destroys every entity at once (the scene is being replaced).
    internal void Unload()
    {
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (e.Transform.Parent is null && !e.IsDestroyed)
            {
                MarkDestroying(e);
                _pendingDestroy.Add(e);
            }
        }
        _delayedDestroys.Clear();
        // Hooks may ask for more destruction; keep going until nothing is left.
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0) ProcessDestroys();
        for (int i = 0; i < _entities.Count; i++) DestroySubtree(_entities[i]);
        Compact();
        _startQueue.Clear();
        Services.Clear();
        IsUnloaded = true;
    }
}
