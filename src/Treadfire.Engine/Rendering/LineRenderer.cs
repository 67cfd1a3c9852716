using System.Numerics;

namespace Treadfire.Engine.Rendering;

/// A ribbon through a list of points, always turned to face the camera: the lightning beam, aiming
/// guides, laser sights. Game code sets the points every frame it changes them; the list is reused,
/// so setting points allocates nothing once it has grown to its largest size.
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _positions = new();

    /// Points are world positions when true, else local to the entity's transform.
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// Sets both widths.
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// Sets both colours.
    public Color Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    /// Adds its light to what is behind it instead of covering it: glowing beams.
    public bool Additive { get; set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have a negative number of points.");
            if (value < _positions.Count) _positions.RemoveRange(value, _positions.Count - value);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions) _positions.Add(p);
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());

    /// The point in world space, whatever <see cref="UseWorldSpace"/> says.
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    internal override void Prepare(RenderWorld world, Camera? camera, float deltaTime, double time) =>
        IsVisible = camera is not null && _positions.Count >= 2;
}
