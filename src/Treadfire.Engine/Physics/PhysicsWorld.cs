using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

/// The physics of one runtime (<c>Runtime.Physics</c>): a thin layer over the Jitter2 engine that holds
/// the live bodies and colliders, steps them, keeps entity transforms and bodies in step, raises the
/// contact and trigger callbacks, and answers ray casts and overlap queries.
///
/// The frame loop calls <see cref="Step"/> once per fixed step (0.02 s), after FixedUpdate. One step:
///  1. transforms that game code moved since the last step teleport their bodies (and static colliders);
///  2. deferred forces, drag and tank yaw are applied;
///  3. small fast spheres (shells) are swept along this step's path and play out their own hits
///     (<see cref="FastSphereSweeper"/>); then the engine steps in as many equal sub-steps as the fastest
///     other body needs to cover at most <see cref="MaxSubStepTravel"/> per sub-step (the engine detects
///     collisions once per sub-step, so that is what keeps the rest from tunnelling). Sweeping the
///     shells instead of sub-stepping the whole world for them cuts a busy battle's step from four or
///     five engine steps to one;
///  4. entity transforms follow their bodies;
///  5. OnCollisionEnter / Stay / Exit and OnTriggerEnter / Exit go to the behaviours, in pair order.
///
/// The engine runs single-threaded in its deterministic solve mode: the same scene and inputs give the
/// same positions on every run. Queries allocate nothing. The engine world is made on first use, so a
/// runtime without physics costs nothing.
public sealed class PhysicsWorld
{
    public const int AllLayers = Layers.AllLayers;
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;

    private readonly Runtime _runtime;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private readonly uint[] _ignoreLayers = new uint[Layers.Count];
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly ContactTracker _tracker;
    private readonly FastSphereSweeper _sweeper;
    private readonly List<Collider> _scratchColliders = new();
    // Engine bodies out of play (no shapes, static, untagged), handed to the next body or static
    // collider that joins: every shell and every blast joins the world, and making a body allocates.
    private readonly Stack<RigidBody> _spareBodies = new();
    private BodyDefaults _bodyDefaults;
    private int _nextSerial;
    private bool _stepping;

    // Query state: the delegates are made once, so a query allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostFirst;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private int _queryMask;
    private List<RaycastHit>? _allHits;
    private Vector3 _rayOrigin, _rayDirection;
    // A Comparison, not an IComparer: List.Sort wraps a comparer in a new delegate on every call.
    private static readonly Comparison<RaycastHit> ByDistance = CompareHits;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _tracker = new ContactTracker();
        _sweeper = new FastSphereSweeper(this, _tracker);
        _rayPre = AcceptProxy;
        _rayPostFirst = AcceptFirstHit;
        _rayPostAll = CollectHit;
    }

    ~PhysicsWorld()
    {
        // The engine keeps its data in native memory; give it back with the runtime.
        _world?.Dispose();
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = value.ToJ();
        }
    }

    /// Whether ray casts and overlaps see trigger colliders. Off by default, so pickups and blast volumes
    /// never block sight or obstacle rays.
    public bool QueriesHitTriggers { get; set; }

    /// Farthest any body the engine moves may travel in one internal sub-step. With 0.2, a sphere of
    /// radius r is stopped by any wall at least 0.4 - 2r thick (0.24 for the 0.08 shells) at any speed up
    /// to <see cref="MaxSubSteps"/> x 10 units per second. Swept spheres (faster than this per step) do
    /// not count: the sweep stops them at any speed.
    public float MaxSubStepTravel { get; set; } = 0.2f;

    /// Upper bound on internal sub-steps per step, so one runaway body cannot stall a frame.
    public int MaxSubSteps { get; set; } = 8;

    /// Whether small fast spheres are swept by the adapter (see <see cref="FastSphereSweeper"/>) instead of
    /// sub-stepping the whole world for them. On by default; off gives the plain sub-stepping everywhere.
    public bool SweepFastSpheres { get; set; } = true;

    /// Spheres the last step swept, and how many of those hit something (diagnostics and the benchmark).
    public int LastSweptCount => _sweeper.SweptCount;
    public int LastSweptHitCount => _sweeper.HitCount;

    /// Sub-steps the last step used (for diagnostics and the benchmark).
    public int LastSubStepCount { get; private set; }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    // ---- collision matrix ----

    /// Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide
    /// again). Triggers follow the matrix too.
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _ignoreLayers[a] |= 1u << b;
            _ignoreLayers[b] |= 1u << a;
        }
        else
        {
            _ignoreLayers[a] &= ~(1u << b);
            _ignoreLayers[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => ((_ignoreLayers[a & 31] >> (b & 31)) & 1u) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        var world = _world;
        if (world is null || !(dt > 0f)) return;
        if (_stepping) throw new InvalidOperationException("The physics world cannot be stepped from inside its own step.");
        _stepping = true;
        try
        {
            SyncTransforms();
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt);
            RememberSoundStates(world);

            _tracker.BeginStep();
            var fastest = _sweeper.Classify(_bodies, dt, MaxSubStepTravel, SweepFastSpheres, _gravity);
            _sweeper.Sweep(world, _bodies, dt, _gravity, fastest);
            int n = SubStepsFor(fastest, dt);
            LastSubStepCount = n;
            float sub = dt / n;
            for (int s = 0; s < n; s++)
            {
                world.Step(sub, false);   // contacts are collected in the engine's pre-solve hook
                GuardBodies(world);
            }
            _sweeper.Restore(world, _bodies, dt);
            GuardBodies(world);

            for (int i = 0; i < _bodies.Count; i++) WriteBack(_bodies[i]);
        }
        finally
        {
            _stepping = false;
        }
        _tracker.Deliver();
    }


    // ---- the body guard ----
    // Whatever a contact, a force or game code does, no body leaves a step with a position or velocity
    // that is not a number, absurdly fast or absurdly far: such a state would crash the engine's next
    // collision query or fling the body out of the world. A body that gets there is put back to its
    // state at the start of the step (its touching contacts start afresh, so no broken impulse is carried
    // into the next step), and the log names it once.

    /// Fastest a body may move, in units per second, before the guard puts it back.
    public float MaxBodySpeed { get; set; } = 1000f;

    /// Farthest a body may be from the origin, in units, before the guard puts it back.
    public float MaxBodyDistance { get; set; } = 100_000f;

    /// Fastest a body may spin, in radians per second, before the guard puts it back.
    public float MaxBodySpin { get; set; } = 1000f;

    /// How many times the guard has put a body back in this world (diagnostics and tests).
    public int PutBackCount { get; private set; }

    private void RememberSoundStates(World world)
    {
        bool any = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType == MotionType.Static) continue;
            var p = body.Position.ToV();
            var v = body.Velocity.ToV();
            var w = body.AngularVelocity.ToV();
            var q = body.Orientation.ToQ();
            if (IsSound(p, v, w, q))
            {
                rb.GoodPosition = p;
                rb.GoodVelocity = v;
                rb.GoodAngularVelocity = w;
                rb.GoodRotation = q;
                rb.HasGoodState = true;
            }
            else
            {
                // Game code or a push between steps got it there: refuse it before the engine sees it.
                PutBack(rb, body);
                any = true;
            }
        }
        if (any) ForgetContactsOfPutBack(world);
    }

    private void GuardBodies(World world)
    {
        bool any = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType == MotionType.Static) continue;
            if (IsSound(body.Position.ToV(), body.Velocity.ToV(), body.AngularVelocity.ToV(), body.Orientation.ToQ())) continue;
            PutBack(rb, body);
            any = true;
        }
        if (any) ForgetContactsOfPutBack(world);
    }

    private bool IsSound(Vector3 p, Vector3 v, Vector3 w, Quaternion q)
    {
        if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + w.X + w.Y + w.Z + q.X + q.Y + q.Z + q.W)) return false;
        return p.LengthSquared() <= MaxBodyDistance * MaxBodyDistance
            && v.LengthSquared() <= MaxBodySpeed * MaxBodySpeed
            && w.LengthSquared() <= MaxBodySpin * MaxBodySpin
            && q.LengthSquared() > 0.5f;
    }

    private void PutBack(Rigidbody rb, RigidBody body)
    {
        PutBackCount++;
        if (!rb.PutBackLogged)
        {
            rb.PutBackLogged = true;
            _runtime.Log.Warn($"physics: '{rb.Entity.Name}' reached an impossible state (position {body.Position.ToV()}, " +
                              $"velocity {body.Velocity.ToV()}); put back to its last sound state");
        }
        var p = rb.HasGoodState ? rb.GoodPosition : Vector3.Zero;
        var q = rb.HasGoodState ? rb.GoodRotation : Quaternion.Identity;
        var v = rb.HasGoodState ? rb.GoodVelocity : Vector3.Zero;
        var w = rb.HasGoodState ? rb.GoodAngularVelocity : Vector3.Zero;
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        if (body.MotionType != MotionType.Static)
        {
            if (rb.Held)
            {
                // Parked by the shell sweep for this step: it gets its velocity back afterwards.
                rb.HeldVelocity = v;
                body.Velocity = JVector.Zero;
            }
            else body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
        }
        rb.PutBackThisStep = true;
    }

    private void ForgetContactsOfPutBack(World world)
    {
        var span = world.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if (cd.UsageMask == 0) continue;
            if (IsPutBack(cd.Key.Key1) || IsPutBack(cd.Key.Key2)) cd.UsageMask = 0;
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PutBackThisStep = false;
    }

    private bool IsPutBack(ulong shapeId) =>
        _shapesById.TryGetValue(shapeId, out var shape) && shape.Owner.Host is { PutBackThisStep: true };

    private int SubStepsFor(float fastest, float dt)
    {
        var travel = fastest * dt;
        var limit = MaxSubStepTravel > 1e-4f ? MaxSubStepTravel : 1e-4f;
        var n = (int)MathF.Ceiling(travel / limit - 1e-3f);
        return Math.Clamp(n, 1, Math.Max(1, MaxSubSteps));
    }

    /// Moves bodies and static colliders to where game code has put their entities since the last step.
    /// Steps do this by themselves; call it before a query if you moved something this frame and the
    /// query must see it.
    public void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            var p = t.Position;
            var q = t.Rotation;
            if (p == rb.SyncedPosition && q == rb.SyncedRotation) continue;
            var body = rb.Body!;
            body.Position = p.ToJ();
            body.Orientation = q.ToJ();
            rb.SyncedPosition = p;
            rb.SyncedRotation = q;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var host = c.Host;
            if (host is null)
            {
                var t = c.Transform;
                var p = t.Position;
                var q = t.Rotation;
                if (p == c.SyncedPosition && q == c.SyncedRotation) continue;
                c.HostBody!.Position = t.TransformPoint(c.Center).ToJ();
                c.HostBody.Orientation = q.ToJ();
                c.SyncedPosition = p;
                c.SyncedRotation = q;
            }
            else if (host.Entity != c.Entity)
            {
                // A part of a compound body (a turret on a hull): follow the child's pose under the body.
                LocalPose(c, host, out var offset, out var rot);
                if (offset == c.LocalOffset && rot == c.LocalRotation) continue;
                c.LocalOffset = offset;
                c.LocalRotation = rot;
                c.Shape!.Translation = offset.ToJ();
                c.Shape.Transformation = JMatrix.CreateFromQuaternion(rot.ToJ());
            }
        }
    }

    private static void WriteBack(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.RestoreKinematicVelocity)
        {
            body.Velocity = rb.KinematicRestoreVelocity.ToJ();
            rb.RestoreKinematicVelocity = false;
        }
        if (body.MotionType == MotionType.Static) return;
        var t = rb.Transform;
        t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
        // Keep what the transform reads back (it normalises), so an untouched transform is not mistaken
        // for a teleport next step.
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
    }

    // ---- registration (from the components' enable / disable hooks) ----

    // The world is made apart from the check: a lambda capturing a local makes its closure when the
    // method is entered, so a world made in here cost every body and shape joining it 32 bytes.
    private World EnsureWorld() => _world ?? CreateWorld();

    private World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity.ToJ(),
        };
        w.NarrowPhaseFilter = new CollisionFilter(this, _tracker, w.NarrowPhaseFilter);
        w.PreSubStep += _ => _tracker.CollectContacts(w, _shapesById);
        _world = w;
        return w;
    }

    /// What a body straight from the engine has, for a spare one to be given back.
    private readonly record struct BodyDefaults(TimeSpan DeactivationTime, (float, float) DeactivationThreshold, (float, float) Damping,
        bool Gyroscopic, bool Ccd, float Friction, float Restitution, MotionAxes AllowedMotion, bool Valid);

    /// A spare body as the engine would make a new one, or a new one.
    private RigidBody NewBody(World world)
    {
        if (!_spareBodies.TryPop(out var body))
        {
            body = world.CreateRigidBody();
            if (!_bodyDefaults.Valid)
                _bodyDefaults = new BodyDefaults(body.DeactivationTime, body.DeactivationThreshold, body.Damping, body.EnableGyroscopicForces,
                    body.EnableCcd, body.Friction, body.Restitution, body.AllowedMotion, true);
            return body;
        }
        var d = _bodyDefaults;
        body.MotionType = MotionType.Dynamic;
        body.AllowedMotion = d.AllowedMotion;
        body.DeactivationTime = d.DeactivationTime;
        body.DeactivationThreshold = d.DeactivationThreshold;
        body.Damping = d.Damping;
        body.EnableGyroscopicForces = d.Gyroscopic;
        body.EnableCcd = d.Ccd;
        body.Friction = d.Friction;
        body.Restitution = d.Restitution;
        body.AffectedByGravity = true;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetMassInertia(1f);
        body.SetActivationState(true);
        return body;
    }

    /// Takes a body out of play and keeps it: no contacts, no shapes, no motion, static.
    private void Park(RigidBody body)
    {
        body.ClearContactCache();
        if (body.Shapes.Count > 0) body.ClearShapes();
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        body.Tag = null;
        _spareBodies.Push(body);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var world = EnsureWorld();
        var body = NewBody(world);
        body.Tag = rb;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        rb.Body = body;
        rb.CreateBodySettings();
        body.SetMassInertia(rb.Mass);
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        ApplyBodyMaterial(rb);

        // Colliders below that were static (or on a farther body) now belong to this one.
        var list = _scratchColliders;
        list.Clear();
        rb.Entity.GetComponentsInChildren(list);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRegistered && c.FindHost() != c.Host)
            {
                Detach(c);
                Attach(c, NewSerial());
            }
        }
        list.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        rb.CaptureState();
        var list = _scratchColliders;
        list.Clear();
        list.AddRange(rb.Colliders);
        for (int i = 0; i < list.Count; i++) Detach(list[i]);
        Park(body);
        rb.Body = null;
        SwapRemove(_bodies, rb.WorldIndex, static (x, i) => x.WorldIndex = i);
        rb.WorldIndex = -1;

        // Colliders that stay live become static (or join a body further up). Not when their entity is
        // on its way out anyway.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsLive && !c.IsDestroyed && c.Entity.ActiveInHierarchy && !c.Entity.IsDestroying) Attach(c, NewSerial());
        }
        list.Clear();
    }

    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        Attach(c, NewSerial());
    }

    internal void Unregister(Collider c)
    {
        if (c.IsRegistered) Detach(c);
    }

    /// A size or offset changed: rebuild the shape, keeping the serial so its contacts carry on.
    internal void Rebuild(Collider c)
    {
        var serial = c.Serial;
        Detach(c);
        Attach(c, serial);
    }

    private int NewSerial() => ++_nextSerial;

    private void Attach(Collider c, int serial)
    {
        var world = EnsureWorld();
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var host = c.FindHost();
        ColliderShape shape;
        RigidBody body;
        if (host is not null)
        {
            body = host.Body!;
            LocalPose(c, host, out var offset, out var rot);
            c.LocalOffset = offset;
            c.LocalRotation = rot;
            shape = ShapeFor(c, scale, offset.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
            body.AddShape(shape);
            body.SetMassInertia(host.Mass);
            host.Colliders.Add(c);
        }
        else
        {
            body = NewBody(world);
            body.Tag = c;
            shape = ShapeFor(c, scale, JVector.Zero, JMatrix.Identity);
            body.AddShape(shape);
            body.Position = t.TransformPoint(c.Center).ToJ();
            body.Orientation = t.Rotation.ToJ();
            body.MotionType = MotionType.Static;
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
        }
        c.Shape = shape;
        c.HostBody = body;
        c.Host = host;
        c.Serial = serial;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        _shapesById[shape.ShapeId] = shape;
        if (host is not null) ApplyBodyMaterial(host);
        else ApplyMaterial(c);
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape!;
        var body = c.HostBody!;
        var host = c.Host;
        _shapesById.Remove(shape.ShapeId);
        if (host is not null)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            host.Colliders.Remove(c);
            body.SetMassInertia(host.Mass);
            ApplyBodyMaterial(host);
        }
        else
        {
            Park(body);
        }
        SwapRemove(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        c.SpareShape = shape;
        c.Shape = null;
        c.HostBody = null;
        c.Host = null;
    }

    /// The collider's last shape when its primitive can take the new size, else a new one.
    private static ColliderShape ShapeFor(Collider c, Vector3 scale, JVector offset, JMatrix rotation)
    {
        var spare = c.SpareShape;
        c.SpareShape = null;
        if (spare is not null && spare.RigidBody is null && c.ResizePrimitive(spare.OriginalShape, scale))
        {
            spare.Translation = offset;
            spare.Transformation = rotation;
            return spare;
        }
        return new ColliderShape(c, c.CreatePrimitive(scale), offset, rotation);
    }

    private static void LocalPose(Collider c, Rigidbody host, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.Transform;
        var ht = host.Transform;
        var inv = Quaternion.Inverse(ht.Rotation);
        offset = Vector3.Transform(t.TransformPoint(c.Center) - ht.Position, inv);
        rotation = c.Entity == host.Entity ? Quaternion.Identity : Quaternion.Normalize(inv * t.Rotation);
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// A static collider's body takes the collider's material.
    internal void ApplyMaterial(Collider c)
    {
        if (c.Host is not null)
        {
            ApplyBodyMaterial(c.Host);
            return;
        }
        if (c.HostBody is not { } body) return;
        body.Friction = c.Material.ClampedFriction;
        body.Restitution = c.Material.ClampedBounciness;
    }

    /// The engine keeps one surface per body: a body takes its first collider's material (tanks slide
    /// without friction whatever their material says).
    internal void ApplyBodyMaterial(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var m = rb.Colliders.Count > 0 ? rb.Colliders[0].Material : PhysicsMaterial.Default;
        body.Friction = rb.TankLike ? 0f : m.ClampedFriction;
        body.Restitution = m.ClampedBounciness;
    }

    // ---- queries ----

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// First collider along the ray within <paramref name="maxDistance"/> (infinite allowed) on a layer
    /// of <paramref name="layerMask"/>. A collider the ray starts inside is not hit (a shell's own tank
    /// never blocks its aim), nor are triggers unless <see cref="QueriesHitTriggers"/>.
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, layerMask, out var dir)) return false;
        var tree = _world!.DynamicTree;
        bool found = tree.RayCast(origin.ToJ(), dir.ToJ(), Bound(maxDistance), _rayPre, _rayPostFirst, out var proxy, out var normal, out var lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Owner, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).
    /// Returns the number of hits.
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, direction, maxDistance, layerMask, out var dir)) return 0;
        _allHits = results;
        _rayOrigin = origin;
        _rayDirection = dir;
        try
        {
            var tree = _world!.DynamicTree;
            tree.RayCast(origin.ToJ(), dir.ToJ(), Bound(maxDistance), _rayPre, _rayPostAll, out _, out _, out _);
        }
        finally
        {
            _allHits = null;
        }
        results.Sort(ByDistance);
        return results.Count;
    }

    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask);

    private static float Bound(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;

    private bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 dir)
    {
        dir = default;
        if (_world is null || !(maxDistance > 0f)) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        dir = direction / len;
        _queryMask = layerMask;
        return true;
    }

    /// Colliders whose shape overlaps the sphere (an exact test, not bounding boxes), into
    /// <paramref name="results"/> (cleared first). Returns the number found.
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_world is null || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        radius = MathF.Max(radius, 1e-5f);
        _queryMask = layerMask;
        var r = new JVector(radius, radius, radius);
        var c = centre.ToJ();
        var box = new JBoundingBox(c - r, c + r);
        var candidates = _candidates;
        candidates.Clear();
        _world.DynamicTree.Query(candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape shape || !Accepts(shape.Owner)) continue;
            var body = shape.RigidBody;
            if (body is null) continue;
            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position)) results.Add(shape.Owner);
        }
        candidates.Clear();
        return results.Count;
    }

    /// Whether anything on <paramref name="layerMask"/> overlaps the sphere.
    public bool CheckSphere(Vector3 centre, float radius, int layerMask = AllLayers)
    {
        var list = _scratchColliders;
        var n = OverlapSphere(centre, radius, list, layerMask);
        list.Clear();
        return n > 0;
    }

    private bool Accepts(Collider c) =>
        ((_queryMask >> (c.Entity.Layer & 31)) & 1) != 0 && (!c.IsTrigger || QueriesHitTriggers);

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s.Owner);

    // The engine reports a ray that starts inside a shape as a hit at 0 with no normal.
    private static bool AcceptFirstHit(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 1e-12f;

    private bool CollectHit(DynamicTree.RayCastResult r)
    {
        if (r.Normal.LengthSquared() > 1e-12f && r.Entity is ColliderShape s)
            _allHits!.Add(new RaycastHit(s.Owner, _rayOrigin + _rayDirection * r.Lambda, r.Normal.ToV(), r.Lambda));
        return false;   // keep looking: we want them all
    }

    private static int CompareHits(RaycastHit x, RaycastHit y)
    {
        var c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Collider.Serial.CompareTo(y.Collider.Serial);
    }
}
