using System.Numerics;
using Treadfire.Desktop;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Tests;

/// The renderer draws level ground (a mesh facing straight up, placed without tilt) with a program
/// whose normal is a constant; anything else must keep the general one, or its light would be wrong.
public sealed class LevelGroundTests
{
    public static TheoryData<string, Matrix4x4, bool> Placements => new()
    {
        { "as built", Matrix4x4.Identity, true },
        { "turned, stretched and moved", Matrix4x4.CreateScale(60f, 1f, 40f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, -0.02f, 8f), true },
        { "mirrored across", Matrix4x4.CreateScale(-1f, 1f, 1f), true },
        { "tilted a degree", Matrix4x4.CreateRotationX(MathF.PI / 180f), false },
        { "rolled a degree", Matrix4x4.CreateRotationZ(MathF.PI / 180f), false },
        { "upside down", Matrix4x4.CreateScale(1f, -1f, 1f), false },
        { "stood on end", Matrix4x4.CreateRotationX(MathF.PI / 2f), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    internal void Only_a_placement_without_tilt_keeps_a_level_surface_level(string placement, Matrix4x4 m, bool level)
    {
        Assert.True(level == RaylibRenderer.KeepsUpright(m), placement);
        // The renderer checks the GL's copy of the matrix, which is the transpose: the same answer.
        Assert.True(level == RaylibRenderer.KeepsUpright(Matrix4x4.Transpose(m)), placement);
    }

    [Fact]
    public void The_ground_meshes_face_up_and_solid_shapes_do_not()
    {
        Assert.True(RaylibMeshCache.FacesUp(PrimitiveMeshes.Create(PrimitiveMesh.Plane).Normals));
        Assert.True(RaylibMeshCache.FacesUp(Content.GroundMeshes.Field(44f, 36f, 2f, Color.White, Color.Black, 1).Normals));
        Assert.False(RaylibMeshCache.FacesUp(PrimitiveMeshes.Create(PrimitiveMesh.Cube).Normals));
        // One normal a hair off the vertical is enough to keep the general program.
        Assert.False(RaylibMeshCache.FacesUp(new[] { Vector3.UnitY, Vector3.Normalize(new Vector3(0.001f, 1f, 0f)) }));
        Assert.False(RaylibMeshCache.FacesUp(ReadOnlySpan<Vector3>.Empty));
    }
}
