using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Battlefield;

/// The blackened hulk a destroyed tank leaves behind: a charred copy of its meshes, with no collider,
/// that smokes for a few seconds, then sinks into the ground and is gone. Made by
/// <see cref="WreckMaker"/> when a fighter dies; nothing else touches it.
public sealed class Wreck : Behaviour
{
    // Tuning.
    public float smokeSeconds = 4f;
    public float sinkSeconds = 1.6f;
    public float sinkDepth = 1.4f;

    private float age;
    private float startY;
    private ParticleSystem? smoke;

    /// Seconds the wreck stays in all: smoking, then sinking.
    public float Lifetime => smokeSeconds + sinkSeconds;

    public static readonly Color SmokeColor = new(0.16f, 0.15f, 0.15f, 0.7f);

    /// Leaves the wreck of <paramref name="dead"/> where it stands: every lit mesh of it, charred.
    public static Entity Leave(Scene scene, Entity dead, List<MeshRenderer> scratch)
    {
        var root = scene.CreateEntity(dead.Name + " wreck");
        root.Transform.Position = dead.Transform.Position;
        scratch.Clear();
        dead.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = 0; i < scratch.Count; i++)
        {
            var source = scratch[i];
            var m = source.Material;
            // Glowing bits (lamps, flashes, shells in the breech) and see-through ones are gone with the fire.
            if (m.Unlit || m.IsTransparent || m.Emission != Color.Black) continue;
            var part = scene.CreateEntity(source.Entity.Name, root.Transform);
            part.Transform.Position = source.Transform.Position;
            part.Transform.Rotation = source.Transform.Rotation;
            part.Transform.LocalScale = source.Transform.LossyScale;
            var r = part.AddComponent<MeshRenderer>();
            if (source.Mesh is { } mesh) r.Mesh = mesh;
            else r.Primitive = source.Primitive;
            var charred = m.Clone();
            var c = m.Color;
            charred.Color = new Color(0.05f + c.R * 0.16f, 0.05f + c.G * 0.14f, 0.05f + c.B * 0.13f, 1f);
            charred.Emission = Color.Black;
            r.Material = charred;
        }
        scratch.Clear();

        var smokeEntity = scene.CreateEntity("WreckSmoke", root.Transform);
        smokeEntity.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var smoke = smokeEntity.AddComponent<ParticleSystem>();
        smoke.Looping = true;
        smoke.RateOverTime = 7f;
        smoke.MaxParticles = 24;
        smoke.ShapeRadius = 0.25f;
        smoke.SetStartRanges(speed: (0.5f, 0.9f), lifetime: (1.4f, 2.0f), size: (0.35f, 0.55f));
        smoke.SizeOverLifeEnd = 2.6f;
        smoke.GravityModifier = -0.12f; // rises and drifts, thinning as it grows
        smoke.Drag = 0.8f;
        smoke.StartColor = SmokeColor;
        smoke.EndColor = SmokeColor.WithAlpha(0f);

        root.AddComponent<Wreck>().smoke = smoke;
        return root;
    }

    protected override void Start() => startY = Transform.Position.Y;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age < smokeSeconds) return;
        if (smoke is not null && smoke.IsEmitting) smoke.Stop();
        var t = Math.Clamp((age - smokeSeconds) / sinkSeconds, 0f, 1f);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, startY - sinkDepth * t * t, p.Z);
        if (t >= 1f) Scene.Destroy(Entity);
    }
}
