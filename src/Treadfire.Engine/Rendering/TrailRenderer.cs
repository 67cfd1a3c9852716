using System.Buffers;
using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// A fading ribbon left behind a moving entity: shell and missile trails, tread marks of fast tanks.
/// The render world samples the entity's position each frame (on game time, so a frozen battle freezes
/// its trails); a point is kept once the entity has moved <see cref="MinVertexDistance"/> from the last
/// one and dropped when it is older than <see cref="Time"/>. The drawn ribbon runs from the oldest point
/// to the entity's current position. Its point buffers are borrowed from the shared array pool while the
/// trail is live: every shell and missile has a trail, and a battle fires hundreds of them.
public sealed class TrailRenderer : Renderer
{
    /// Points kept at most; the oldest is dropped when a new one does not fit.
    public const int MaxPoints = 96;

    private Vector3[] _points = [];
    private double[] _births = [];
    private int _first;
    private int _count;
    private double _now;

    /// Seconds a point lives.
    public new float Time { get; set; } = 0.4f;

    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public bool Additive { get; set; }

    /// While false no new points are added; the existing ones still fade out.
    public bool Emitting { get; set; } = true;

    /// The entity's position when the frame was prepared: the young end of the ribbon.
    public Vector3 HeadPosition { get; private set; }

    public int PointCount => _count;

    /// Sampled point <paramref name="index"/>, oldest first.
    public Vector3 GetPoint(int index) => _points[Slot(index)];

    /// Age of a point as a fraction of <see cref="Time"/>: 0 new, 1 about to go.
    public float GetPointAge(int index) => Time <= 0f ? 1f : (float)Math.Clamp((_now - _births[Slot(index)]) / Time, 0.0, 1.0);

    /// Forgets every point (a shell taken from a pool and fired again must not draw a streak from
    /// where it was last).
    public void Clear()
    {
        _count = 0;
        _first = 0;
        HeadPosition = Transform.Position;
    }

    private int Slot(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} points.");
        return (_first + index) % MaxPoints;
    }

    protected override void OnEnable()
    {
        // The pool's arrays may be longer: the ring only ever uses the first MaxPoints slots.
        if (_points.Length == 0) _points = ArrayPool<Vector3>.Shared.Rent(MaxPoints);
        if (_births.Length == 0) _births = ArrayPool<double>.Shared.Rent(MaxPoints);
        base.OnEnable();
        Clear();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _count = 0;
        _first = 0;
        ArrayPool<Vector3>.Shared.Return(_points);
        ArrayPool<double>.Shared.Return(_births);
        _points = [];
        _births = [];
    }

    internal override bool SupportsRevive => true;

    private protected override void ReviveRenderer(Component prototype)
    {
        var p = (TrailRenderer)prototype;
        Time = p.Time;
        MinVertexDistance = p.MinVertexDistance;
        StartWidth = p.StartWidth;
        EndWidth = p.EndWidth;
        StartColor = p.StartColor;
        EndColor = p.EndColor;
        Additive = p.Additive;
        Emitting = p.Emitting;
        _count = 0;
        _first = 0;
        _now = 0;
        HeadPosition = default;
    }

    internal override void Prepare(RenderWorld world, Camera? camera, float deltaTime, double time)
    {
        _now = time;
        while (_count > 0 && time - _births[_first] > Time)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }
        var head = Transform.Position;
        HeadPosition = head;
        if (Emitting)
        {
            var last = _count > 0 ? _points[(_first + _count - 1) % MaxPoints] : head;
            if (_count == 0 || Vector3.DistanceSquared(head, last) >= MinVertexDistance * MinVertexDistance)
            {
                if (_count == MaxPoints)
                {
                    _first = (_first + 1) % MaxPoints;
                    _count--;
                }
                var slot = (_first + _count) % MaxPoints;
                _points[slot] = head;
                _births[slot] = time;
                _count++;
            }
        }
        IsVisible = camera is not null && _count > 0;
    }
}
