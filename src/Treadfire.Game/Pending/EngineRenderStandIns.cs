// Stand-ins for the engine's renderer types until that work is merged; this folder goes away at the merge.
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

public enum PrimitiveMesh { Cube, Sphere, Cylinder, Cone, Plane, Capsule }

public sealed class Material
{
    public Color Color { get; set; } = Color.White;
    public Color Emission { get; set; } = Color.Black;
}

public abstract class Renderer : Component { }

public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh Mesh { get; set; }
    /// <summary>
    /// Each renderer starts with a material of its own, so recolouring it leaves other renderers
    /// alone unless one instance is assigned to several.
    /// </summary>
    public Material Material { get; set; } = new();
    public bool CastShadow { get; set; }
}

public sealed class TrailRenderer : Renderer
{
    public Material Material { get; set; } = new();
    public float TrailTime { get; set; } = 0.3f;
    public float StartWidth { get; set; } = 0.2f;
    /// <summary>
    /// Left at 0, so by default the trail narrows from 0.2 to a point.
    /// </summary>
    public float EndWidth { get; set; }
    public bool Emitting { get; set; } = true;
}

public sealed class ParticleSystem : Renderer
{
    public bool IsEmitting { get; private set; }
    public void Play() => IsEmitting = true;
    /// <summary>
    /// BaseBullet.Explode calls this on every particle system under the shell, playing or not, so a
    /// repeated call must stay harmless.
    /// </summary>
    public void Stop() => IsEmitting = false;
    public void Emit(int count) => _ = count;
}
