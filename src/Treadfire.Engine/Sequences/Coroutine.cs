using System.Collections;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Sequences;

/// Handle of a running timed sequence. Stop it through its owner (<see cref="Behaviour.StopCoroutine(Coroutine?)"/>)
/// or yield it from another sequence to wait until it has finished.
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WakeTime;
    internal Coroutine? WaitingFor;

    internal Coroutine(Behaviour owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string? Name { get; }

    /// False once the sequence has run to its end or was stopped.
    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Sequence }
}
