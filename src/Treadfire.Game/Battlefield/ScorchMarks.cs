using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Combat;

namespace Treadfire.Game.Battlefield;

/// The dark marks bursts leave on the ground. A fixed pool of flat discs, reused oldest first, so a long
/// Survival run never piles them up; each fades out over its last seconds. The battle scene builder
/// puts one in every battle; it listens to the battle's shell bursts.
public sealed class ScorchMarks : Behaviour
{
    // Tuning.
    public int poolSize = 48;
    public float lifetime = 14f;
    public float fadeSeconds = 4f;
    /// Bursts higher than this above the ground (a shell on a tall hull, a missile in the air) leave none.
    public float maxHeight = 1.6f;
    public float groundHeight = 0.012f;
    /// Each mark is a faint wide disc with a darker core on it, so its edge reads soft, not cut out.
    public Color color = new(0.08f, 0.06f, 0.05f, 0.3f);
    public float coreShare = 0.55f;

    private Entity[] marks = Array.Empty<Entity>();
    private Material[] materials = Array.Empty<Material>();
    private Material[] cores = Array.Empty<Material>();
    private float[] ages = Array.Empty<float>();
    private int next;
    private BattleEvents? events;

    /// How many marks lie on the ground now.
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (int i = 0; i < marks.Length; i++) if (marks[i].ActiveSelf) n++;
            return n;
        }
    }

    protected override void Start()
    {
        marks = new Entity[poolSize];
        materials = new Material[poolSize];
        cores = new Material[poolSize];
        ages = new float[poolSize];
        for (int i = 0; i < poolSize; i++)
        {
            var e = Scene.CreateEntity("Scorch" + i, Transform);
            var r = e.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveMesh.Cylinder;
            materials[i] = new Material(color) { Unlit = true };
            r.Material = materials[i];
            var core = Scene.CreateEntity("Core", e.Transform);
            core.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            core.Transform.LocalScale = new Vector3(coreShare, 1f, coreShare);
            var cr = core.AddComponent<MeshRenderer>();
            cr.Primitive = PrimitiveMesh.Cylinder;
            cores[i] = new Material(color) { Unlit = true };
            cr.Material = cores[i];
            e.SetActive(false);
            marks[i] = e;
        }
        events = BattleEvents.Of(Scene);
        events.ShellBurst += OnBurst;
    }

    protected override void OnDestroy()
    {
        if (events is not null) events.ShellBurst -= OnBurst;
    }

    private void OnBurst(ShellBurst burst)
    {
        if (marks.Length == 0 || burst.Position.Y > maxHeight || burst.Size <= 0f) return;
        var i = next;
        next = (next + 1) % marks.Length;
        var e = marks[i];
        e.Transform.Position = new Vector3(burst.Position.X, groundHeight + i * 0.0004f, burst.Position.Z);
        // A little variety in size and turn, so neighbouring marks do not look stamped.
        var size = burst.Size * (0.85f + 0.3f * ((i * 37) % 11) / 10f);
        e.Transform.LocalScale = new Vector3(size, 0.004f, size);
        ages[i] = 0f;
        materials[i].Color = color;
        cores[i].Color = color;
        e.SetActive(true);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < marks.Length; i++)
        {
            if (!marks[i].ActiveSelf) continue;
            ages[i] += dt;
            var left = lifetime - ages[i];
            if (left <= 0f)
            {
                marks[i].SetActive(false);
                continue;
            }
            if (left < fadeSeconds)
            {
                var faded = color.WithAlpha(color.A * left / fadeSeconds);
                materials[i].Color = faded;
                cores[i].Color = faded;
            }
        }
    }
}
