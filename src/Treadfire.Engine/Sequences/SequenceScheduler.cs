using System.Collections;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Sequences;

/// Runs the timed sequences of every behaviour once per frame, after Update.
/// A sequence yields <c>null</c> (next frame), <see cref="WaitForSeconds"/> (game time),
/// <see cref="WaitForSecondsRealtime"/>, another <see cref="IEnumerator"/> (run nested, to its end) or a
/// <see cref="Coroutine"/> handle (wait for it). Sequences die with their owner and when the owner's
/// entity is deactivated.
public sealed class SequenceScheduler
{
    private readonly GameTime _time;
    private readonly List<Coroutine> _running = new();
    private static readonly Predicate<Coroutine> Finished = c => !c.IsRunning;

    internal SequenceScheduler(GameTime time) => _time = time;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var c in _running) if (c.IsRunning) n++;
            return n;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var c = new Coroutine(owner, name);
        c.Push(routine);
        if (!owner.Entity.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Like an inactive entity's request: nothing runs.
            c.IsRunning = false;
            return c;
        }
        _running.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c) => c.IsRunning = false;

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var c in _running)
            if (c.Owner == owner && c.Name == name) c.IsRunning = false;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running)
            if (c.Owner == owner) c.IsRunning = false;
    }

    internal void RemoveScene(Scene scene)
    {
        foreach (var c in _running)
            if (c.Owner.Scene == scene) c.IsRunning = false;
        _running.RemoveAll(Finished);
    }

    /// Resumes every sequence whose wait is over.
    internal void Tick()
    {
        var n = _running.Count;
        var anyFinished = false;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (!c.IsRunning) { anyFinished = true; continue; }
            if (c.Owner.IsDestroyed) { c.IsRunning = false; anyFinished = true; continue; }
            if (!IsDue(c)) continue;
            Advance(c);
            if (!c.IsRunning) anyFinished = true;
        }
        if (anyFinished) _running.RemoveAll(Finished);
    }

    private bool IsDue(Coroutine c) => c.Wait switch
    {
        Coroutine.WaitKind.GameTime => _time.TimeDouble >= c.WakeTime,
        Coroutine.WaitKind.RealTime => _time.UnscaledTimeDouble >= c.WakeTime,
        Coroutine.WaitKind.Sequence => c.WaitingFor is null || !c.WaitingFor.IsRunning,
        _ => true,
    };

    private void Advance(Coroutine c)
    {
        c.Wait = Coroutine.WaitKind.None;
        c.WaitingFor = null;
        while (c.IsRunning && c.Top is { } top)
        {
            if (!top.MoveNext())
            {
                c.Pop();
                continue;
            }
            if (!c.IsRunning) return; // stopped itself from inside
            switch (top.Current)
            {
                case null:
                    c.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.Wait = Coroutine.WaitKind.GameTime;
                    c.WakeTime = _time.TimeDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.Wait = Coroutine.WaitKind.RealTime;
                    c.WakeTime = _time.UnscaledTimeDouble + r.Seconds;
                    return;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    c.Wait = Coroutine.WaitKind.Sequence;
                    c.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    c.Push(nested);
                    continue;
                default:
                    // Anything else waits one frame.
                    c.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
        c.IsRunning = false;
    }
}
