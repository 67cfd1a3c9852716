using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Sequences;

namespace Treadfire.Engine.Core;

/// Base of every game component that takes part in the frame loop.
///
/// Lifecycle of one behaviour:
///   Awake      once, when it is added to an active entity (after a whole template or scene is built);
///   OnEnable   each time it becomes enabled on an active entity;
///   Start      once, at the start of the first frame after it went live (a behaviour created during a
///              frame starts on the next frame, and gets no Update before its Start);
///   FixedUpdate, Update, LateUpdate   every physics step / frame / after every frame while live;
///   OnDisable  when disabled or its entity leaves the active hierarchy (its timed sequences stop then);
///   OnDestroy  once, at the end of the frame in which it was destroyed.
///
/// Order of one frame (see <see cref="Hosting.FrameLoop"/>): input and UI pointer events, Start of new
/// behaviours, fixed steps (each: FixedUpdate, physics step, contact and trigger callbacks), Update,
/// timed sequences, delayed calls, tweens, LateUpdate, drawing, end of frame (destruction, scene load,
/// saving the key store).
/// Every behaviour keeps its methods in a trimmed, ahead-of-time compiled build: delayed calls find
/// them by name.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    internal bool Started;
    internal bool QueuedForStart;

    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// Whether the frame loop should call the per-frame hooks now.
    internal bool Ticks => IsLive && Started;

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    private protected override void OnWentLive()
    {
        if (!Started && !QueuedForStart)
        {
            QueuedForStart = true;
            Scene.QueueStart(this);
        }
    }

    private protected override void OnLeftHierarchy() => Runtime.Sequences.StopAll(this);

    private protected override void ReviveState(Component prototype)
    {
        Started = false;
        QueuedForStart = false;
        base.ReviveState(prototype);
    }

    // ---- timed sequences ----

    /// Starts a timed sequence owned by this behaviour; it runs to its first yield at once.
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Sequences.Start(this, routine, null);

    /// Starts a timed sequence that can later be stopped by <paramref name="name"/>.
    public Coroutine StartCoroutine(string name, IEnumerator routine) => Runtime.Sequences.Start(this, routine, name);

    /// Starts <paramref name="sequence"/> from its first step (over again if it still runs), reusing
    /// the sequence, its wait and its handle: no garbage for a sequence started again and again.
    public Coroutine StartCoroutine(string name, ReusableSequence sequence) => Runtime.Sequences.Start(this, sequence, name);

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle is not null) Runtime.Sequences.Stop(handle);
    }

    public void StopCoroutine(string name) => Runtime.Sequences.Stop(this, name);

    public void StopAllCoroutines() => Runtime.Sequences.StopAll(this);

    // ---- delayed calls ----

    /// Calls the parameterless method <paramref name="methodName"/> of this behaviour after
    /// <paramref name="delay"/> seconds of game time.
    public void Invoke(string methodName, float delay) => Runtime.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// Calls the method after <paramref name="delay"/> and then every <paramref name="repeatRate"/> seconds.
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Runtime.DelayedCalls.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => Runtime.DelayedCalls.IsPending(this, methodName);
}
