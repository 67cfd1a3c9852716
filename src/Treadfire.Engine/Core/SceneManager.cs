namespace Treadfire.Engine.Core;

/// The scenes the game can load: a build list (index 0 the menu, then the battles) and named extra
/// scenes outside it. Loading replaces the active scene at the end of the frame, destroying every entity
/// of the old one. A background load builds the new scene a step per frame while the old one keeps
/// running, reports progress 0..0.9, and swaps once activation is allowed.
public sealed class SceneManager
{
    /// A scene builder: builds the scene, yielding between chunks of work. Each yielded value is the
    /// fraction of the build done so far (0..1); a builder that never yields is built in one frame.
    public delegate IEnumerable<float> StepBuilder(Scene scene);

    private sealed record Definition(string Name, int BuildIndex, StepBuilder Build);

    private readonly Runtime _runtime;
    private readonly List<Definition> _build = new();
    private readonly Dictionary<string, Definition> _byName = new(StringComparer.Ordinal);
    private Definition? _pendingLoad;
    private SceneLoadOperation? _backgroundLoad;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene(runtime, "empty", -1);
        SceneServices.MakeActive(ActiveScene.Services);
    }

    public Scene ActiveScene { get; private set; }
    public int SceneCountInBuildSettings => _build.Count;

    /// Raised after a new scene became active (hosts use it to reset per-scene state).
    public event Action<Scene>? SceneActivated;

    public int AddToBuild(string name, Action<Scene> build) => AddToBuild(name, Once(build));

    public int AddToBuild(string name, StepBuilder build)
    {
        var def = new Definition(name, _build.Count, build);
        _build.Add(def);
        _byName[name] = def;
        return def.BuildIndex;
    }

    public void AddExtra(string name, Action<Scene> build) => AddExtra(name, Once(build));

    public void AddExtra(string name, StepBuilder build) => _byName[name] = new Definition(name, -1, build);

    public bool HasScene(string name) => _byName.ContainsKey(name);

    /// The scenes outside the build list (loaded by name), in name order.
    public IReadOnlyList<string> ExtraSceneNames
    {
        get
        {
            var names = new List<string>();
            foreach (var def in _byName.Values)
                if (def.BuildIndex < 0) names.Add(def.Name);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }
    public bool IsValidBuildIndex(int index) => index >= 0 && index < _build.Count;
    public string GetSceneName(int buildIndex) => _build[buildIndex].Name;

    /// Replaces the active scene at the end of this frame.
    public void LoadScene(int buildIndex) => _pendingLoad = ByIndex(buildIndex);

    public void LoadScene(string name) => _pendingLoad = ByName(name);

    /// Builds the scene over the coming frames; it becomes active at the end of the frame in which
    /// building is finished and <see cref="SceneLoadOperation.AllowSceneActivation"/> is true.
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => StartBackground(ByIndex(buildIndex));

    public SceneLoadOperation LoadSceneAsync(string name) => StartBackground(ByName(name));

    /// Builds and activates a scene at once (start-up and tests).
    public void LoadImmediately(int buildIndex) => Activate(ByIndex(buildIndex));

    public void LoadImmediately(string name) => Activate(ByName(name));

    private Definition ByIndex(int index) =>
        IsValidBuildIndex(index)
            ? _build[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene at build index {index} (build has {_build.Count}).");

    private Definition ByName(string name) =>
        _byName.TryGetValue(name, out var d) ? d : throw new ArgumentException($"No scene named '{name}'.", nameof(name));

    private SceneLoadOperation StartBackground(Definition def)
    {
        var scene = new Scene(_runtime, def.Name, def.BuildIndex);
        scene.BeginBuild();
        var op = new SceneLoadOperation(scene, def.Build(scene).GetEnumerator());
        _backgroundLoad = op;
        return op;
    }

    /// End-of-frame work: one step of a background build, then any swap that is due.
    internal void EndOfFrame()
    {
        if (_pendingLoad is not null)
        {
            var def = _pendingLoad;
            _pendingLoad = null;
            _backgroundLoad = null;
            Activate(def);
            return;
        }
        var op = _backgroundLoad;
        if (op is null) return;
        if (!op.BuildFinished) op.Step();
        if (op.BuildFinished && op.AllowSceneActivation)
        {
            _backgroundLoad = null;
            Swap(op.Scene);
            op.Complete();
        }
    }

    private void Activate(Definition def)
    {
        var scene = new Scene(_runtime, def.Name, def.BuildIndex);
        scene.BeginBuild();
        using (var steps = def.Build(scene).GetEnumerator())
            while (steps.MoveNext()) { }
        Swap(scene);
    }

    private void Swap(Scene next)
    {
        var old = ActiveScene;
        old.Unload();
        _runtime.OnSceneUnloaded(old);
        ActiveScene = next;
        SceneServices.MakeActive(next.Services);
        next.EndBuild();
        SceneActivated?.Invoke(next);
    }

    private static StepBuilder Once(Action<Scene> build) => scene => BuildOnce(build, scene);

    private static IEnumerable<float> BuildOnce(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }
}
