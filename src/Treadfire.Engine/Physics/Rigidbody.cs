using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

/// Puts an entity under the physics simulation. The colliders on the entity and its children (that have
/// no nearer body) make up its shape. After each physics step the entity's transform follows the body;
/// writing the transform between steps moves (teleports) the body to it before the next step.
///
/// Forces: <see cref="AddForce(Vector3, ForceMode)"/> with <see cref="ForceMode.Force"/> or
/// <see cref="ForceMode.Acceleration"/> acts during the next physics step only (call it every
/// FixedUpdate for a steady push); <see cref="ForceMode.Impulse"/> and
/// <see cref="ForceMode.VelocityChange"/> change the velocity at once.
///
/// Tank-like bodies (<see cref="TankLike"/>) are what the game drives: they stay upright on the XZ plane
/// (position Y and every rotation frozen in the solver), feel no gravity, never fall asleep and slide
/// without friction. Their yaw follows <see cref="AngularVelocity"/>.Y and <see cref="MoveRotation"/>
/// only, so a wall or a hit never spins them: set <see cref="Velocity"/> each FixedUpdate and they move
/// at exactly that speed, sliding along walls.
public sealed class Rigidbody : Component
{
    // The engine's default sleep thresholds, linear (units/s) and angular (rad/s).
    private const float SleepSpeed = 0.316f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _tankLike;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Deferred to the next step.
    private Vector3 _pendingDeltaV;
    private Vector3 _pendingAngularImpulse;   // world-space torque x step, turned into spin at the step
    private bool _hasMoveTarget;
    private Vector3 _moveTarget;

    internal RigidBody? Body;
    internal int WorldIndex = -1;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal Vector3 KinematicRestoreVelocity;
    internal bool RestoreKinematicVelocity;
    // Fast sphere sweeping (see FastSphereSweeper): marked for this step; parked with its velocity held here.
    internal bool SweptThisStep;
    internal Vector3 HeldVelocity;
    internal bool HeldGravity;
    internal bool Held;
    internal bool SweepChecked;             // a lone sphere: its engine move is checked after the step
    internal Vector3 SweepStart;             // where this step's sweep left it for the engine
    internal Vector3 SweepPlannedVelocity;   // the velocity the engine was given for this step
    internal (float, float) HeldSleepThreshold;
    // The body guard (see PhysicsWorld.Step): the state at the start of the step, when it was sound.
    internal Vector3 GoodPosition, GoodVelocity, GoodAngularVelocity;
    internal Quaternion GoodRotation = Quaternion.Identity;
    internal bool HasGoodState;
    internal bool PutBackThisStep;
    internal bool PutBackLogged;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            if (Body is not null) Body.SetMassInertia(value);
        }
    }

    /// Linear drag: the velocity loses drag x step of itself each physics step (0 = none).
    public float Drag
    {
        get => _drag;
        set => _drag = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// Angular drag, like <see cref="Drag"/> for spin.
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ApplyMotionSettings();
        }
    }

    /// A kinematic body is moved only by its velocity and <see cref="MovePosition"/>; it pushes dynamic
    /// bodies and nothing pushes it.
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ApplyMotionSettings();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyMotionSettings();
        }
    }

    /// Marks the body as a tank: upright on the XZ plane, no gravity, never asleep, frictionless.
    public bool TankLike
    {
        get => _tankLike;
        set
        {
            _tankLike = value;
            ApplyMotionSettings();
            if (Body is not null) Runtime.Physics.ApplyBodyMaterial(this);
        }
    }

    /// World velocity in units per second. Setting it replaces the whole velocity (frozen axes stay 0).
    public Vector3 Velocity
    {
        get => Body is null || Body.MotionType == MotionType.Static ? _velocity : Body.Velocity.ToV();
        set
        {
            if (!IsFinite(value)) return;
            _velocity = Mask(value, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
            if (Body is null) return;
            Body.Velocity = _velocity.ToJ();
            if (_velocity != Vector3.Zero) Wake();
        }
    }

    /// World angular velocity in radians per second (positive Y turns forward towards +X).
    public Vector3 AngularVelocity
    {
        get => Body is null || _tankLike ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = _tankLike
                ? new Vector3(0f, (_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : value.Y, 0f)
                : Mask(value, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
            if (Body is null || _tankLike) return;
            Body.AngularVelocity = _angularVelocity.ToJ();
            if (_angularVelocity != Vector3.Zero) Wake();
        }
    }

    /// World position of the body (its entity's position).
    public Vector3 Position => Body is null ? Transform.Position : Body.Position.ToV();

    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Orientation.ToQ();

    /// True while the physics engine has put the body to sleep (it wakes when touched or pushed).
    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingDeltaV += force / _mass; break;
            case ForceMode.Acceleration: _pendingDeltaV += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// A force applied at a world point: pushes and, off the centre, turns the body.
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - Position, force);
        var perStep = mode is ForceMode.Force or ForceMode.Acceleration;
        var massFactor = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? _mass : 1f;
        var angularImpulse = torque * massFactor * (perStep ? Runtime.Time.FixedDeltaTime : 1f);
        if (perStep || Body is null) _pendingAngularImpulse += angularImpulse;
        else ApplyAngularImpulse(angularImpulse);
    }

    /// Pushes the body away from an explosion at <paramref name="centre"/>: strength
    /// <paramref name="power"/> at the centre, falling linearly to 0 at <paramref name="radius"/>
    /// (a radius of 0 or less means no fall-off). The push aims from the centre to the body's nearest
    /// collider point (its position without colliders); <paramref name="upwardsModifier"/> moves the
    /// apparent centre down by that much so the blast also lifts. <paramref name="mode"/> as for
    /// <see cref="AddForce(Vector3, ForceMode)"/>.
    public void AddExplosionForce(float power, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var target = Position;
        var best = float.PositiveInfinity;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var p = Colliders[i].Bounds.ClosestPoint(centre);
            var d = Vector3.DistanceSquared(p, centre);
            if (d < best)
            {
                best = d;
                target = p;
            }
        }
        var distance = Vector3.Distance(target, centre);
        if (radius > 0f && distance > radius) return;
        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var apparentCentre = centre - new Vector3(0f, upwardsModifier, 0f);
        var dir = Position - apparentCentre;
        if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitY;
        AddForce(Vector3.Normalize(dir) * (power * falloff), mode);
    }

    /// Moves the body to <paramref name="position"/>: a kinematic body travels there during the next step
    /// (pushing what is in the way), any other body is placed there at once.
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (_isKinematic && Body is not null)
        {
            _hasMoveTarget = true;
            _moveTarget = position;
            return;
        }
        Teleport(position, Rotation);
    }

    /// Turns the body to <paramref name="rotation"/> at once (the way tank-like bodies are steered).
    public void MoveRotation(Quaternion rotation) => Teleport(Position, Quaternion.Normalize(rotation));

    /// Puts the body to sleep; the engine carries it out within the next two steps. Anything touching or
    /// pushing it wakes it again.
    public void Sleep()
    {
        Body?.SetActivationState(false);
    }

    public void WakeUp() => Wake();

    internal override bool SupportsRevive => true;

    // Out of the world since its last life ended (going dead removed the body): settings as built,
    // no motion, nothing pending, nothing the step's guards remembered.
    private protected override void ReviveState(Component prototype)
    {
        var p = (Rigidbody)prototype;
        _mass = p._mass;
        _drag = p._drag;
        _angularDrag = p._angularDrag;
        _useGravity = p._useGravity;
        _isKinematic = p._isKinematic;
        _tankLike = p._tankLike;
        _constraints = p._constraints;
        _velocity = p._velocity;
        _angularVelocity = p._angularVelocity;
        _pendingDeltaV = Vector3.Zero;
        _pendingAngularImpulse = Vector3.Zero;
        _hasMoveTarget = false;
        _moveTarget = Vector3.Zero;
        WorldIndex = -1;
        Colliders.Clear();
        SyncedPosition = Vector3.Zero;
        SyncedRotation = default;
        KinematicRestoreVelocity = Vector3.Zero;
        RestoreKinematicVelocity = false;
        SweptThisStep = false;
        HeldVelocity = Vector3.Zero;
        HeldGravity = false;
        Held = false;
        SweepChecked = false;
        SweepStart = Vector3.Zero;
        SweepPlannedVelocity = Vector3.Zero;
        HeldSleepThreshold = default;
        GoodPosition = GoodVelocity = GoodAngularVelocity = Vector3.Zero;
        GoodRotation = Quaternion.Identity;
        HasGoodState = false;
        PutBackThisStep = false;
        PutBackLogged = false;
    }

    protected override void OnEnable() => Runtime.Physics.AddBody(this);

    protected override void OnDisable() => Runtime.Physics.RemoveBody(this);

    // ---- called by the physics world ----

    /// Applies the deferred forces, drag and tank yaw just before a step of <paramref name="dt"/>.
    internal void BeforeStep(float dt)
    {
        var body = Body!;
        if (body.MotionType == MotionType.Dynamic)
        {
            // Only write what changed: writing a velocity can wake a sleeping body.
            if (_pendingDeltaV != Vector3.Zero)
            {
                body.Velocity = (body.Velocity.ToV() + _pendingDeltaV * dt).ToJ();
                Wake();
            }
            if (_pendingAngularImpulse != Vector3.Zero && !_tankLike) ApplyAngularImpulse(_pendingAngularImpulse);
            // Drag only on bodies clearly moving: writing a velocity restarts the engine's count towards
            // sleep, and a body resting with a jitter of speed must still fall asleep.
            if (body.IsActive)
            {
                var v = body.Velocity;
                if (_drag > 0f && v.LengthSquared() > SleepSpeed * SleepSpeed)
                    body.Velocity = v * MathF.Max(0f, 1f - _drag * dt);
                var w = body.AngularVelocity;
                if (_angularDrag > 0f && !_tankLike && w.LengthSquared() > SleepSpeed * SleepSpeed)
                    body.AngularVelocity = w * MathF.Max(0f, 1f - _angularDrag * dt);
            }
        }
        _pendingDeltaV = Vector3.Zero;
        _pendingAngularImpulse = Vector3.Zero;

        if (_tankLike && _angularVelocity.Y != 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angularVelocity.Y * dt);
            body.Orientation = Quaternion.Normalize(turn * body.Orientation.ToQ()).ToJ();
        }

        RestoreKinematicVelocity = false;
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            KinematicRestoreVelocity = body.Velocity.ToV();
            RestoreKinematicVelocity = true;
            body.Velocity = ((_moveTarget - body.Position.ToV()) / dt).ToJ();
        }
    }

    internal void CreateBodySettings()
    {
        var body = Body!;
        body.Damping = (0f, 0f);   // drag is ours, so that it does not depend on the number of sub-steps
        ApplyMotionSettings();
        body.Velocity = _velocity.ToJ();
        if (!_tankLike) body.AngularVelocity = _angularVelocity.ToJ();
    }

    /// Called when the body leaves the world: keep its motion for a later return.
    internal void CaptureState()
    {
        if (Body is null) return;
        _velocity = Body.Velocity.ToV();
        if (!_tankLike) _angularVelocity = Body.AngularVelocity.ToV();
    }

    private void ApplyMotionSettings()
    {
        var body = Body;
        if (body is null) return;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity && !_tankLike;
        var c = EffectiveConstraints;
        var allowed = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) allowed |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) allowed |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) allowed |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) allowed |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) allowed |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) allowed |= MotionAxes.AngularZ;
        if (body.MotionType == MotionType.Dynamic && body.AllowedMotion != allowed) body.AllowedMotion = allowed;
        // A sleeping tank stops reporting contacts and triggers; tanks never sleep.
        body.DeactivationThreshold = _tankLike ? (0f, 0f) : (SleepSpeed, SleepSpeed);
    }

    /// <paramref name="v"/> without the components this body's frozen axes forbid.
    internal Vector3 MaskVelocity(Vector3 v) =>
        Mask(v, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);

    /// A swept sphere bounced off this body: take its share of the impulse as a change of velocity.
    internal void AddSweptImpulse(Vector3 dv)
    {
        if (Body is not { MotionType: MotionType.Dynamic } b) return;
        b.Velocity = MaskVelocity(b.Velocity.ToV() + dv).ToJ();
        Wake();
    }

    private void ChangeVelocity(Vector3 dv)
    {
        if (Body is null)
        {
            _velocity += dv;
            return;
        }
        if (Body.MotionType != MotionType.Dynamic) return;
        Body.Velocity = (Body.Velocity.ToV() + dv).ToJ();
        Wake();
    }

    private void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        var body = Body;
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        var dw = JVector.Transform(angularImpulse.ToJ(), body.Data.InverseInertiaWorld);
        body.AngularVelocity += dw;
        Wake();
    }

    private void Wake()
    {
        if (Body is { IsActive: false } b && b.MotionType != MotionType.Static) b.SetActivationState(true);
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        // The transform leads; the world moves the body to it before the next step.
        Transform.SetPositionAndRotation(position, rotation);
        if (Body is null) return;
        Body.Position = position.ToJ();
        Body.Orientation = rotation.ToJ();
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
        Wake();
    }

    /// The constraints the solver applies: the user's, plus the tank's.
    internal RigidbodyConstraints EffectiveConstraints =>
        _tankLike ? _constraints | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation : _constraints;

    private Vector3 Mask(Vector3 v, RigidbodyConstraints fx, RigidbodyConstraints fy, RigidbodyConstraints fz)
    {
        var c = EffectiveConstraints;
        return new((c & fx) != 0 ? 0f : v.X, (c & fy) != 0 ? 0f : v.Y, (c & fz) != 0 ? 0f : v.Z);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
