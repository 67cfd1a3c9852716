using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// Draws a primitive shape or a built mesh with a material at the entity's transform. Templates add it
/// to every visible part; game code switches it off to hide a part (a blinking pick-up, a destroyed
/// turret) and reads <see cref="Renderer.IsVisible"/> to ask whether the player can see it.
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;

    /// The shape drawn while no built <see cref="Mesh"/> is set.
    public PrimitiveMesh Primitive { get; set; } = PrimitiveMesh.Cube;

    /// A built mesh; null draws <see cref="Primitive"/>.
    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public Material Material { get; set; } = new();

    /// Puts a soft round shadow on the ground below it (tanks, crates, barrels, shells).
    public bool CastsBlobShadow { get; set; }

    /// Diameter of the blob shadow in world units; 0 sizes it from the renderer's footprint.
    public float BlobShadowSize { get; set; }

    /// Width and length of an oblong blob shadow that turns with the entity (a tank hull over its
    /// tracks); zero uses the round <see cref="BlobShadowSize"/>.
    public Vector2 BlobShadowFootprint { get; set; }

    // The material the template gave this copy; effects fade it, so a revived copy gets it back as built.
    private Material? _builtMaterial;

    internal override void CaptureBuilt() => _builtMaterial = Material;

    internal override bool SupportsRevive => true;

    private protected override void ReviveRenderer(Component prototype)
    {
        var p = (MeshRenderer)prototype;
        Primitive = p.Primitive;
        _mesh = p._mesh;
        CastsBlobShadow = p.CastsBlobShadow;
        BlobShadowSize = p.BlobShadowSize;
        BlobShadowFootprint = p.BlobShadowFootprint;
        var own = _builtMaterial ?? Material;
        // A material the template shares between copies is the prototype's too: nothing to put back.
        if (!ReferenceEquals(own, p.Material)) own.CopyFrom(p.Material);
        Material = own;
    }

    /// Convenience for templates: sets the primitive and a fresh material of that colour.
    public MeshRenderer Set(PrimitiveMesh primitive, Color color)
    {
        Primitive = primitive;
        _mesh = null;
        Material = new Material(color);
        return this;
    }

    /// The geometry actually drawn.
    public Mesh SharedMesh => _mesh ?? Runtime.Rendering.GetPrimitive(Primitive);

    /// World-space bounding sphere of what is drawn.
    public void GetWorldBounds(out Vector3 centre, out float radius)
    {
        var mesh = SharedMesh;
        var t = Transform;
        centre = t.TransformPoint(mesh.BoundsCentre);
        var s = t.LossyScale;
        var maxScale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        radius = mesh.BoundsRadius * maxScale;
    }

    internal override void Prepare(RenderWorld world, Camera? camera, float deltaTime, double time)
    {
        if (camera is null)
        {
            IsVisible = false;
            return;
        }
        GetWorldBounds(out var c, out var r);
        IsVisible = camera.IsSphereVisible(c, r);
    }
}
