using System.Collections;

namespace Treadfire.Engine.Sequences;

/// A timed sequence that its behaviour starts again and again without making garbage each time: a
/// weapon's reload, an enemy's pause between volleys. An iterator method makes a new routine, a new
/// handle and new waits every time it is started; this one object keeps all three and is started
/// through <see cref="Core.Behaviour.StartCoroutine(string, ReusableSequence)"/> like any sequence.
/// It is written as numbered steps: <see cref="Step"/> runs step 0 at the start, then each next step
/// once the wait the last one asked for is over. Starting it while it still runs starts it over.
public abstract class ReusableSequence : IEnumerator
{
    private readonly WaitForSeconds _wait = new(0f);
    private int _next;

    /// The handle of its latest run, handed out again by the next start when that run is over.
    internal Coroutine? Handle;

    public object? Current { get; private set; }

    /// Runs step number <paramref name="step"/>: returns true after asking for a wait
    /// (<see cref="WaitSeconds"/>, <see cref="WaitFrame"/>), false when the sequence is over.
    protected abstract bool Step(int step);

    /// From a step: the next step runs after <paramref name="seconds"/> of game time.
    protected bool WaitSeconds(float seconds)
    {
        _wait.Seconds = seconds;
        Current = _wait;
        return true;
    }

    /// From a step: the next step runs on the next frame.
    protected bool WaitFrame()
    {
        Current = null;
        return true;
    }

    public bool MoveNext()
    {
        Current = null;
        return Step(_next++);
    }

    public void Reset()
    {
        _next = 0;
        Current = null;
    }
}
