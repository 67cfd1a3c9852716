using System.Collections;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Sequences;

/// Handle of a running timed sequence. Stop it through its owner (<see cref="Behaviour.StopCoroutine(Coroutine?)"/>)
/// or yield it from another sequence to wait until it has finished.
public sealed class Coroutine
{
    // The running routine, and below it the ones that yielded it (nested): most sequences never nest,
    // so the stack is only made for those that do.
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _below;
    internal WaitKind Wait;
    internal double WakeTime;
    internal Coroutine? WaitingFor;
    // In the scheduler's list: a finished run stays there until the list is next swept.
    internal bool Listed;
    internal int BeganInTick = -1;

    internal Coroutine(Behaviour owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string? Name { get; }

    /// False once the sequence has run to its end or was stopped.
    public bool IsRunning { get; internal set; } = true;

    /// A reusable sequence's handle, run again from its first step.
    internal void Restart(IEnumerator routine)
    {
        Top = null;
        _below?.Clear();
        Wait = WaitKind.None;
        WakeTime = 0;
        WaitingFor = null;
        IsRunning = true;
        Push(routine);
    }

    internal void Push(IEnumerator routine)
    {
        if (Top is not null) (_below ??= new Stack<IEnumerator>()).Push(Top);
        Top = routine;
    }

    /// Drops the running routine; the one that yielded it runs on.
    internal void Pop() => Top = _below is { Count: > 0 } below ? below.Pop() : null;

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Sequence }
}
