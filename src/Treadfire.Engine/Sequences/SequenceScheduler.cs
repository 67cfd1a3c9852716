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
    private int _tick;
    private bool _ticking;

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
        return Begin(c);
    }

    /// Starts a reusable sequence from its first step with the handle of its last run (over again,
    /// in place, if that run still goes on). Only a run stopped and not yet swept from the list
    /// keeps its handle to itself, and this one gets a new one.
    internal Coroutine Start(Behaviour owner, ReusableSequence sequence, string? name)
    {
        sequence.Reset();
        var c = sequence.Handle;
        if (c is null || (c.Listed && !c.IsRunning) || c.Owner != owner || c.Name != name)
        {
            if (c is not null) c.IsRunning = false;
            c = new Coroutine(owner, name);
            c.Push(sequence);
            sequence.Handle = c;
        }
        else c.Restart(sequence);
        return Begin(c);
    }

    private Coroutine Begin(Coroutine c)
    {
        var owner = c.Owner;
        if (!owner.Entity.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Like an inactive entity's request: nothing runs.
            c.IsRunning = false;
            return c;
        }
        if (!c.Listed) _running.Add(c);
        c.Listed = true;
        // Started while the list is being run: it waits for the next round, wherever it stands.
        c.BeganInTick = _ticking ? _tick : -1;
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
        Sweep();
    }

    /// Resumes every sequence whose wait is over.
    internal void Tick()
    {
        _tick++;
        _ticking = true;
        try { RunDue(); }
        finally { _ticking = false; }
    }

    private void RunDue()
    {
        var n = _running.Count;
        var anyFinished = false;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (!c.IsRunning) { anyFinished = true; continue; }
            if (c.Owner.IsDestroyed) { c.IsRunning = false; anyFinished = true; continue; }
            if (c.BeganInTick == _tick || !IsDue(c)) continue;
            Advance(c);
            if (!c.IsRunning) anyFinished = true;
        }
        if (anyFinished) Sweep();
    }

    // Drops the runs that are over, keeping the order of the rest.
    private void Sweep()
    {
        var kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.IsRunning) _running[kept++] = c;
            else c.Listed = false;
        }
        _running.RemoveRange(kept, _running.Count - kept);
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
