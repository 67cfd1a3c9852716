using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Battlefield;

/// The tyre and track marks on a battle's ground: one mesh of up to <see cref="capacity"/> flat
/// prints, each fading out over <see cref="fadeTime"/> seconds of game time; when it is full the
/// oldest print gives way. Tanks stamp prints through <see cref="TrackPrints"/>; the battle scene
/// builder places one of these. The prints live in arrays made once, and the mesh is handed to the
/// renderer again at most <see cref="refreshRate"/> times a second, so marks cost no garbage and
/// little drawing time.
public sealed class GroundMarks : Behaviour
{
    // Tuning, set by the scene builder.
    public int capacity = 480;
    public float fadeTime = 9f;
    public float refreshRate = 8f;
    public Color color = new(0.25f, 0.2f, 0.14f, 0.34f);

    /// Height of the prints above the ground, under the blob shadows.
    public const float Lift = 0.008f;

    private Mesh? mesh;
    private float[] born = [];
    private int next;
    private int live;
    private float sinceRefresh;
    private bool dirty;

    public Mesh? Mesh => mesh;

    /// Prints on the ground that have not faded out yet.
    public int LiveCount => live;

    protected override void Start() => Build();

    // Made on first use, after the scene builder has set the capacity.
    private void Build()
    {
        if (mesh is not null) return;
        var n = Math.Max(1, capacity);
        var vertices = new Vector3[n * 4];
        var normals = new Vector3[n * 4];
        var uvs = new Vector2[n * 4];
        var colors = new Color[n * 4];
        var indices = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < 4; k++) normals[i * 4 + k] = Vector3.UnitY;
            uvs[i * 4 + 1] = new Vector2(1f, 0f);
            uvs[i * 4 + 2] = new Vector2(1f, 1f);
            uvs[i * 4 + 3] = new Vector2(0f, 1f);
            // Corners 0 1 2 3 run anticlockwise seen from above in this left-handed world.
            indices[i * 6] = i * 4;
            indices[i * 6 + 1] = i * 4 + 1;
            indices[i * 6 + 2] = i * 4 + 2;
            indices[i * 6 + 3] = i * 4;
            indices[i * 6 + 4] = i * 4 + 2;
            indices[i * 6 + 5] = i * 4 + 3;
        }
        mesh = new Mesh("GroundMarks", vertices, normals, uvs, indices, colors);
        born = new float[n];
        Array.Fill(born, float.NegativeInfinity);
        var renderer = Entity.GetComponent<MeshRenderer>() ?? Entity.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Just under 1 alpha: drawn with the see-through pass, blended over the ground.
        renderer.Material = new Material(Color.White.WithAlpha(0.998f));
    }

    /// Lays one print of <paramref name="width"/> x <paramref name="length"/> centred at
    /// <paramref name="at"/> on the ground, its length along <paramref name="forward"/>.
    public void Stamp(Vector3 at, Vector3 forward, float width, float length)
    {
        Build();
        if (mesh is null) return;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) return;
        forward = Vector3.Normalize(forward) * (length * 0.5f);
        var right = new Vector3(forward.Z, 0f, -forward.X) / (length * 0.5f) * (width * 0.5f);
        var c = new Vector3(at.X, Transform.Position.Y + Lift, at.Z);
        var i = next;
        var v = mesh.Vertices;
        v[i * 4] = c - right - forward;
        v[i * 4 + 1] = c + right - forward;
        v[i * 4 + 2] = c + right + forward;
        v[i * 4 + 3] = c - right + forward;
        if (float.IsNegativeInfinity(born[i])) live++;
        born[i] = Time.Time;
        next = (next + 1) % born.Length;
        dirty = true;
    }

    protected override void Update()
    {
        if (mesh is null) return;
        sinceRefresh += Time.DeltaTime;
        if (sinceRefresh < 1f / MathF.Max(0.5f, refreshRate)) return;
        sinceRefresh = 0f;
        var now = Time.Time;
        var colors = mesh.Colors!;
        var changed = dirty;
        for (int i = 0; i < born.Length; i++)
        {
            if (float.IsNegativeInfinity(born[i])) continue;
            var age = (now - born[i]) / fadeTime;
            if (age >= 1f)
            {
                // Faded away: fold the print to a point so it draws nothing.
                born[i] = float.NegativeInfinity;
                live--;
                var p = mesh.Vertices[i * 4];
                for (int k = 0; k < 4; k++) mesh.Vertices[i * 4 + k] = p;
                changed = true;
                continue;
            }
            // Full for the first fifth of its life, then fading.
            var a = color.A * MathF.Min(1f, (1f - age) * 1.25f);
            var faded = color with { A = a };
            if (colors[i * 4] == faded) continue;
            for (int k = 0; k < 4; k++) colors[i * 4 + k] = faded;
            changed = true;
        }
        dirty = false;
        if (changed) mesh.MarkChanged();
    }
}
