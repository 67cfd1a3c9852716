namespace Treadfire.Engine.Core;

/// The services of one scene, found by type: the components a scene holds one of (a match controller,
/// a HUD, a weapon registry) register here when they wake up and leave when they are destroyed, so
/// anything in the same scene reaches them without a search and without a static that could outlive its
/// scene. The registry lives and dies with its <see cref="Scene"/>; an unloaded scene's registry is empty.
///
/// <see cref="Active"/> is the registry of the scene the current thread's runtime is running; it exists
/// for callers outside every scene (tests, tools) and for the game's own well-known accessors.
public sealed class SceneServices
{
    [ThreadStatic] private static SceneServices? t_active;

    private readonly Dictionary<Type, object> _byType = new();

    internal SceneServices(Scene scene) => Scene = scene;

    /// The scene these services belong to.
    public Scene Scene { get; }

    /// The services of the scene last activated or stepped on this thread, or null before any.
    public static SceneServices? Active => t_active;

    internal static void MakeActive(SceneServices services) => t_active = services;

    internal static void Restore(SceneServices? services) => t_active = services;

    /// Makes <paramref name="service"/> the scene's <typeparamref name="T"/>; a later registration of the
    /// same type replaces an earlier one.
    public void Register<T>(T service) where T : class => _byType[typeof(T)] = service;

    /// Removes <paramref name="service"/> as the scene's <typeparamref name="T"/>, only if it still is.
    public void Unregister<T>(T service) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, service))
            _byType.Remove(typeof(T));
    }

    /// The scene's <typeparamref name="T"/>, or null when none is registered.
    public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void Clear() => _byType.Clear();
}
