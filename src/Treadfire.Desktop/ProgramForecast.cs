using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Cameras;

namespace Treadfire.Desktop;

/// The lit draws a scene can ask for while it runs, worked out from what it holds when it starts, so
/// the renderer can build them before the battle's play begins instead of in the middle of it (see
/// <see cref="LitVariant"/>: each is a build of 20-50 ms on software GL, and it maps the compiler's
/// code back into the game). The surfaces counted are every mesh of the scene, on screen or not,
/// and every mesh of what its things can make (<see cref="Template.ReachableFrom"/>: shells, flashes,
/// blasts, the Survival waves). For each surface:
///
/// | the surface                                             | drawn as                                    |
/// |---------------------------------------------------------|---------------------------------------------|
/// | solid                                                   | alone (a wreck, the last of a kind on screen) |
/// | solid, and two or more share its mesh and material      | also as a group                              |
/// | solid, a level mesh facing straight up, placed level    | with the level ground's program              |
/// | see-through, or a wall that turns see-through           | alone, in the see-through pass               |
/// | lit, and something in the scene gives off a point light | each of the above with point lights as well |
///
/// Patterns, vertex colours and lit or unlit come from the material and the mesh as they are. Only
/// these are built: a battle without a see-through surface gets no see-through pass, a level without
/// stripes no striped program. The forecast also says whether the scene has ribbons or particles,
/// blended and added, whose draws have builds of their own.
internal sealed class ProgramForecast
{
    public readonly HashSet<LitVariant> Lit = new();

    /// Lines, trails or particles drawn over the scene blended, and added.
    public bool BlendedEffects, AddedEffects;

    /// A picture of the scene's, for the picture program's builds: software GL builds a program for
    /// the kind of texture bound to it, and the game's pictures are all of one kind.
    public TextureImage? Picture;

    /// The forecast for <paramref name="scene"/>; <paramref name="why"/>, when given, gets for each
    /// draw the first surface that asked for it ("Concrete in Wall8"), for a reader of the plan.
    public static ProgramForecast For(Scene scene, Dictionary<LitVariant, string>? why = null)
    {
        var forecast = new ProgramForecast();
        var surfaces = new List<(MeshRenderer Renderer, bool Fades)>();
        var lights = false;
        foreach (var e in scene.Entities) Gather(e, surfaces, forecast, ref lights);
        var templates = new List<Template>();
        Template.ReachableFrom(scene, templates);
        foreach (var t in templates) Gather(t.Prototype, surfaces, forecast, ref lights, andChildren: true);

        // How many renderers draw each mesh and material: a group of one never draws instanced.
        var shared = new Dictionary<(Mesh, Material), int>();
        foreach (var (r, _) in surfaces)
        {
            var key = (r.SharedMesh, r.Material);
            shared[key] = shared.GetValueOrDefault(key) + 1;
        }
        foreach (var (r, fades) in surfaces)
        {
            var mesh = r.SharedMesh;
            var m = r.Material;
            forecast.Picture ??= m.Image;
            for (int lit = 0; lit < (lights && !m.Unlit ? 2 : 1); lit++)
            {
                var withLights = lit == 1;
                if (m.IsTransparent || fades) forecast.Add(LitVariant.Of(m, mesh, instanced: false, level: false, withLights, seeThrough: true), r, why);
                if (m.IsTransparent) continue;
                var level = RaylibMeshCache.FacesUp(mesh.Normals) && RaylibRenderer.KeepsUpright(RaylibConvert.ToGlMatrix(r.Transform.LocalToWorldMatrix));
                forecast.Add(LitVariant.Of(m, mesh, instanced: false, level, withLights, seeThrough: false), r, why);
                if (shared[(mesh, m)] > 1) forecast.Add(LitVariant.Of(m, mesh, instanced: true, level, withLights, seeThrough: false), r, why);
            }
        }
        return forecast;
    }

    private void Add(in LitVariant v, MeshRenderer r, Dictionary<LitVariant, string>? why)
    {
        if (Lit.Add(v) && why is not null) why[v] = r.Entity.Name + " in " + r.Transform.Root.Entity.Name;
    }

    /// The renderers of <paramref name="root"/> (and of its children when asked: a scene's entities
    /// come one by one, a prototype as a tree), whether each belongs to a wall that fades, and what
    /// the entities show besides.
    private static void Gather(Entity root, List<(MeshRenderer, bool)> surfaces, ProgramForecast forecast, ref bool lights, bool andChildren = false)
    {
        foreach (var c in root.Components)
        {
            switch (c)
            {
                case MeshRenderer r:
                    surfaces.Add((r, root.GetComponentInParent<SeeThroughWall>() is not null));
                    break;
                case PointLight:
                    lights = true;
                    break;
                case LineRenderer l:
                    Effect(forecast, l.Additive);
                    break;
                case TrailRenderer t:
                    Effect(forecast, t.Additive);
                    break;
                case Engine.Rendering.ParticleSystem p:
                    Effect(forecast, p.Additive);
                    break;
            }
        }
        if (!andChildren) return;
        foreach (var child in root.Transform.Children) Gather(child.Entity, surfaces, forecast, ref lights, andChildren: true);
    }

    private static void Effect(ProgramForecast forecast, bool additive)
    {
        if (additive) forecast.AddedEffects = true;
        else forecast.BlendedEffects = true;
    }
}
