/*
 * Keeps a flat list of pending calls, each bound to an owner and to a method looked up by
 * reflection when it is scheduled. Scheduling appends to the list and cancelling only sets a flag,
 * so a method run by Tick can do either without shifting the entries Tick is still walking.
 * Flagged entries are removed in one sweep afterwards.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Sequences;

/// Delayed calls by method name (<c>Invoke(nameof(Kill), 3f)</c>) on game time, run once per frame after
/// the timed sequences. A call whose owner was destroyed is dropped.
public sealed class DelayedCallScheduler
{
    private sealed class Call
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public MethodInfo Target = null!;
        public double Due;
        /// <summary>
        /// Seconds between runs; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    private readonly GameTime _time;
    private readonly Log _log;
    private readonly List<Call> _calls = new();
    /// <summary>
    /// Keyed by the owner's runtime type; a null value records a failed lookup, so the type chain
    /// is not searched again.
    /// </summary>
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = new();
    private static readonly Predicate<Call> Done = c => c.Cancelled;

    internal DelayedCallScheduler(GameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    internal void Schedule(Behaviour owner, string method, float delay, float repeat)
    {
        var target = Resolve(owner.GetType(), method);
        if (target is null)
        {
            _log.Warn($"Invoke: {owner.GetType().Name} has no parameterless method '{method}'.");
            return;
        }
        _calls.Add(new Call
        {
            Owner = owner, Method = method, Target = target,
            Due = _time.TimeDouble + Math.Max(0f, delay), Repeat = repeat,
        });
    }

    /// <summary>
    /// A null method cancels all of the owner's calls.
    /// </summary>
    internal void Cancel(Behaviour owner, string? method)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (method is null || c.Method == method)) c.Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string method)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Method == method) return true;
        return false;
    }

    internal void RemoveScene(Scene scene)
    {
        foreach (var c in _calls)
            if (c.Owner.Scene == scene) c.Cancelled = true;
        _calls.RemoveAll(Done);
    }

    internal void Tick()
    {
        // Calls added by the methods run below land past this count and wait for the next Tick,
        // even with zero delay.
        var n = _calls.Count;
        var any = false;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) { any = true; continue; }
            if (c.Owner.IsDestroyed) { c.Cancelled = true; any = true; continue; }
            if (_time.TimeDouble < c.Due) continue;
            // Steps from the due time, not from now, so late frames don't drift: due 1.0, repeat
            // 0.5, run at 1.7 gives 1.5, which runs on the next Tick. Updating before the invoke
            // means a one-shot no longer counts as pending inside its own method.
            if (c.Repeat > 0f) c.Due += c.Repeat;
            else { c.Cancelled = true; any = true; }
            c.Target.Invoke(c.Owner, null);
        }
        if (any) _calls.RemoveAll(Done);
    }

    // Behaviour asks the trimmer to keep every method of each type derived from it, so the base types
    // walked here (all behaviours themselves) keep theirs too.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Base types of a behaviour are behaviours, whose methods are kept.")]
    private MethodInfo? Resolve([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        if (_methods.TryGetValue((type, name), out var m)) return m;
        // Reflection doesn't return a base type's private methods through a derived type, so each
        // level is searched by itself, most derived first.
        for (var t = type; t is not null && m is null; t = t.BaseType)
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
        _methods[(type, name)] = m;
        return m;
    }
}
