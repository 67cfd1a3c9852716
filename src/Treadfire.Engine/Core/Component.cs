using System.Diagnostics.CodeAnalysis;
using Treadfire.Engine.Hosting;

namespace Treadfire.Engine.Core;

/// Base of everything attached to an entity. A component is "live" while it is enabled, its entity is
/// active in the hierarchy and the scene is not in the middle of being built; it is awakened the first
/// time its entity is active outside a build.
/// Hooks, in order: <see cref="Awake"/> once, <see cref="OnEnable"/> each time it goes live,
/// <see cref="OnDisable"/> each time it stops being live, <see cref="OnDestroy"/> once at removal
/// (only if it was awakened).
/// Public fields are kept readable at run time in every build (ahead-of-time compiled ones too): the
/// templates a component holds are found through them (see <see cref="Template.ReachableFrom"/>).
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class Component
{
    private bool _enabled = true;

    public Entity Entity { get; internal set; } = null!;
    public Transform Transform => Entity.Transform;
    public Scene Scene => Entity.Scene;
    public Runtime Runtime => Entity.Scene.Runtime;

    // Service shortcuts so game code reads like `Time.DeltaTime` or `Store.GetInt(...)`.
    protected GameTime Time => Runtime.Time;
    protected Input.InputState Input => Runtime.Input;
    protected Physics.PhysicsWorld Physics => Runtime.Physics;
    protected Storage.KeyStore Store => Runtime.Store;
    protected Log Log => Runtime.Log;
    protected GameRandom Random => Runtime.Random;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Entity is not null) RefreshLiveState();
        }
    }

    internal bool IsAwake { get; private set; }
    internal bool IsLive { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// Enabled and on an active entity: what a game "is this component working" test wants.
    public bool IsActiveAndEnabled => IsLive;

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Entity.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Entity.GetComponentInParent<T>();
    public bool CompareTag(string tag) => Entity.CompareTag(tag);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RefreshLiveState()
    {
        if (IsDestroyed || Entity.Scene.IsBuilding || Entity.Scene.IsPrototype) return;
        var activeInHierarchy = Entity.ActiveInHierarchy;
        if (!IsAwake && activeInHierarchy && !Entity.IsDestroyed)
        {
            IsAwake = true;
            Awake();
            if (IsDestroyed) return;
            activeInHierarchy = Entity.ActiveInHierarchy;
        }
        var shouldBeLive = IsAwake && _enabled && activeInHierarchy && !Entity.IsDestroyed;
        if (shouldBeLive == IsLive)
        {
            if (!activeInHierarchy) OnLeftHierarchy();
            return;
        }
        IsLive = shouldBeLive;
        if (shouldBeLive)
        {
            OnWentLive();
            OnEnable();
        }
        else
        {
            OnDisable();
            if (!activeInHierarchy) OnLeftHierarchy();
        }
    }

    /// Engine hook after going live (the behaviour base queues its first-frame start here).
    private protected virtual void OnWentLive() { }

    /// Engine hook when the entity is no longer active in the hierarchy (timed sequences stop).
    private protected virtual void OnLeftHierarchy() { }

    // ---- reuse (see Template.Reusable) ----

    /// Whether this kind of component can be kept and revived. Game components can (they restore their
    /// fields in <see cref="OnRevive"/>); engine components only where they say so.
    internal virtual bool SupportsRevive => GetType().Assembly != typeof(Component).Assembly;

    /// A kept instance is handed out again: as fresh as a new one, lifecycle and all.
    internal void Revive(Component prototype)
    {
        IsDestroyed = false;
        IsAwake = false;
        IsLive = false;
        _enabled = prototype._enabled;
        ReviveState(prototype);
    }

    /// Called once when a reusable template's fresh tree is marked for keeping: remember what the
    /// build gave this component that a later life may replace (a renderer's own material).
    internal virtual void CaptureBuilt() { }

    /// The engine's own components put back their state here; game components in <see cref="OnRevive"/>.
    private protected virtual void ReviveState(Component prototype) => OnRevive(prototype);

    /// A destroyed instance of a reusable template is being handed out again, before its Awake:
    /// put every field back the way the template set it (<paramref name="prototype"/> is this same
    /// component of the template's prototype, never awakened) and forget what the last life left
    /// (timers, counters, targets, subscribers). What Awake or Start set up they set up again.
    protected virtual void OnRevive(Component prototype) { }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (IsLive)
        {
            IsLive = false;
            OnDisable();
        }
        OnLeftHierarchy();
        IsDestroyed = true;
        if (IsAwake) OnDestroy();
    }
}
