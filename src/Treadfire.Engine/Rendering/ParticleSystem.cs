using System.Buffers;
using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// Emits and moves camera-facing soft particles: smoke, sparks, debris, muzzle flashes, pick-up
/// sparkles. Effect templates set it up; it plays on its own when it goes live (unless
/// <see cref="PlayOnAwake"/> is off) and game code calls <see cref="Play"/>, <see cref="Stop"/> or
/// <see cref="Emit"/>. The render world simulates it once per frame on game time, so a paused battle
/// holds its smoke still; particles live in world space in an array of at most
/// <see cref="MaxParticles"/>, and random draws come from the runtime's seedable source. The array is
/// borrowed from the shared array pool at the first particle and handed back when the system stops
/// being live, so the bursts of a battle's short-lived effects leave no garbage behind.
public sealed class ParticleSystem : Renderer
{
    private const int FirstCapacity = 64;
    private Particle[] _particles = [];
    private readonly List<ParticleBurst> _bursts = new();
    private int _alive;
    private float _playTime;
    private float _emitDebt;
    private bool _emitting;

    // ---- tuning ----

    /// Seconds one cycle lasts; a looping system starts again after it, another stops emitting.
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// Runs on real time instead of game time: a system that must move while the game is frozen
    /// (a reel over a paused battle, a menu effect).
    public bool UnscaledTime { get; set; }

    /// Upper bound on live particles; emission beyond it is dropped.
    public int MaxParticles { get; set; } = 200;

    /// Particles per second while emitting.
    public float RateOverTime { get; set; } = 10f;

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 1f;
    public float StartSizeMin { get; set; } = 0.3f;
    public float StartSizeMax { get; set; } = 0.3f;

    /// Sets the start speed, lifetime and size ranges in one go; each particle draws each value
    /// uniformly from its range, both ends included.
    public void SetStartRanges((float Min, float Max) speed, (float Min, float Max) lifetime, (float Min, float Max) size)
    {
        (StartSpeedMin, StartSpeedMax) = speed;
        (StartLifetimeMin, StartLifetimeMax) = lifetime;
        (StartSizeMin, StartSizeMax) = size;
    }

    /// Size multipliers at birth and at death; the size goes linearly between them.
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;

    /// Colour at birth and at death (fade out by giving the end colour alpha 0).
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// Multiplies the world's 9.81 m/s² pull: 0 floats, 1 falls, negative rises (smoke).
    public float GravityModifier { get; set; }

    /// Fraction of speed lost per second (air drag for smoke and debris).
    public float Drag { get; set; }

    /// A steady push in world units per second² on every particle: a breeze that drifts smoke.
    public Vector3 Force { get; set; }

    /// Particles that fall to <see cref="FloorHeight"/> bounce off it, keeping this share of their
    /// fall speed (0 keeps them falling through: smoke and sparks that never land).
    public float Bounce { get; set; }

    /// World height of the floor bouncing particles land on.
    public float FloorHeight { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; }

    /// Half-angle of the cone in degrees.
    public float ShapeAngle { get; set; } = 25f;

    /// Adds light instead of covering what is behind: fire, sparks, flashes.
    public bool Additive { get; set; }

    public List<ParticleBurst> Bursts => _bursts;

    // ---- state ----

    public bool IsEmitting => _emitting;

    /// Emitting, or still showing particles emitted before.
    public bool IsAlive => _emitting || _alive > 0;

    public int ParticleCount => _alive;

    /// Live particles, valid until the next frame is prepared.
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// Seconds since the current play started.
    public float PlayTime => _playTime;

    /// Starts a new cycle from the beginning.
    public void Play()
    {
        _emitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
    }

    /// Stops emitting; particles already out live on unless <paramref name="clear"/>.
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _alive = 0;
    }

    public void Clear() => _alive = 0;

    /// Emits <paramref name="count"/> particles now, playing or not.
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _emitting = false;
        _alive = 0;
        if (_particles.Length == 0) return;
        ArrayPool<Particle>.Shared.Return(_particles);
        _particles = [];
    }

    /// Advances the simulation by <paramref name="dt"/> seconds of game time.
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f) + Force * dt;
        var keep = MathF.Max(0f, 1f - Drag * dt);
        var bounce = Bounce;
        var floor = FloorHeight;
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            if (bounce > 0f && p.Position.Y < floor && p.Velocity.Y < 0f)
            {
                // Off the ground: up again with part of the fall, skidding to a stop along it.
                p.Position.Y = floor;
                p.Velocity = new Vector3(p.Velocity.X * 0.6f, -p.Velocity.Y * bounce, p.Velocity.Z * 0.6f);
            }
            i++;
        }

        var remaining = dt;
        while (_emitting && remaining > 0f)
        {
            var cycleEnd = MathF.Max(Duration, 1e-3f);
            var step = MathF.Max(0f, MathF.Min(remaining, cycleEnd - _playTime));
            var from = _playTime;
            var to = from + step;
            var endsCycle = to >= cycleEnd - 1e-6f;
            for (int b = 0; b < _bursts.Count; b++)
            {
                var at = _bursts[b].Time;
                if (at >= from && (at < to || (endsCycle && at <= cycleEnd))) Emit(_bursts[b].Count);
            }
            EmitOverTime(step);
            _playTime = to;
            remaining -= step;
            if (!endsCycle) break;
            if (Looping) _playTime = 0f;
            else _emitting = false;
        }
    }

    private void EmitOverTime(float seconds)
    {
        if (RateOverTime <= 0f || seconds <= 0f) return;
        _emitDebt += RateOverTime * seconds;
        var n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
    }

    private void Spawn()
    {
        var max = Math.Max(0, MaxParticles);
        if (_alive >= max) return;
        if (_alive == _particles.Length) Grow(max);
        var random = Runtime.Random;
        var t = Transform;
        Vector3 offset, direction;
        if (Shape == ParticleShape.Cone)
        {
            var half = Math.Clamp(ShapeAngle, 0f, 179f) * MathUtil.Deg2Rad;
            // Uniform over the cone's cap: cos(theta) evenly between cos(half) and 1.
            var cosT = random.Range(MathF.Cos(half), 1f);
            var sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            var phi = random.Range(0f, MathF.Tau);
            direction = t.TransformDirection(new Vector3(MathF.Cos(phi) * sinT, MathF.Sin(phi) * sinT, cosT));
            var r = ShapeRadius * MathF.Sqrt(random.Value);
            var a = random.Range(0f, MathF.Tau);
            offset = t.TransformDirection(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f));
        }
        else
        {
            direction = random.OnUnitSphere();
            offset = ShapeRadius > 0f ? direction * (ShapeRadius * random.Value) : Vector3.Zero;
        }
        ref var p = ref _particles[_alive++];
        p.Position = t.Position + offset;
        p.Velocity = direction * random.Range(StartSpeedMin, StartSpeedMax);
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, random.Range(StartLifetimeMin, StartLifetimeMax));
        p.StartSize = random.Range(StartSizeMin, StartSizeMax);
    }

    /// A larger array from the pool, the live particles copied over (the pool's arrays may be longer
    /// than asked for; <see cref="MaxParticles"/> still bounds the count).
    private void Grow(int max)
    {
        var pool = ArrayPool<Particle>.Shared;
        var wanted = _particles.Length == 0 ? Math.Min(max, FirstCapacity) : Math.Min(max, _particles.Length * 2);
        var grown = pool.Rent(Math.Max(wanted, _alive + 1));
        if (_particles.Length > 0)
        {
            _particles.AsSpan(0, _alive).CopyTo(grown);
            pool.Return(_particles);
        }
        _particles = grown;
    }

    internal override bool SupportsRevive => true;

    private protected override void ReviveRenderer(Component prototype)
    {
        var p = (ParticleSystem)prototype;
        Duration = p.Duration;
        Looping = p.Looping;
        PlayOnAwake = p.PlayOnAwake;
        UnscaledTime = p.UnscaledTime;
        MaxParticles = p.MaxParticles;
        RateOverTime = p.RateOverTime;
        StartLifetimeMin = p.StartLifetimeMin;
        StartLifetimeMax = p.StartLifetimeMax;
        StartSpeedMin = p.StartSpeedMin;
        StartSpeedMax = p.StartSpeedMax;
        StartSizeMin = p.StartSizeMin;
        StartSizeMax = p.StartSizeMax;
        SizeOverLifeStart = p.SizeOverLifeStart;
        SizeOverLifeEnd = p.SizeOverLifeEnd;
        StartColor = p.StartColor;
        EndColor = p.EndColor;
        GravityModifier = p.GravityModifier;
        Drag = p.Drag;
        Force = p.Force;
        Bounce = p.Bounce;
        FloorHeight = p.FloorHeight;
        Shape = p.Shape;
        ShapeRadius = p.ShapeRadius;
        ShapeAngle = p.ShapeAngle;
        Additive = p.Additive;
        _bursts.Clear();
        _bursts.AddRange(p._bursts);
        _alive = 0;
        _playTime = 0f;
        _emitDebt = 0f;
        _emitting = false;
    }

    /// Drawn size of a particle at its age.
    public float SizeOf(in Particle p) => p.StartSize * MathUtil.Lerp(SizeOverLifeStart, SizeOverLifeEnd, p.NormalizedAge);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.NormalizedAge);

    internal override void Prepare(RenderWorld world, Camera? camera, float deltaTime, double time)
    {
        Simulate(UnscaledTime ? world.UnscaledFrameDeltaTime : deltaTime);
        IsVisible = camera is not null && _alive > 0;
    }
}
