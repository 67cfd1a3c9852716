using Treadfire.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Treadfire.Desktop;

/// GPU copies of the engine's meshes, uploaded on first use and again when a mesh's version changes;
/// no second copy of the vertices stays in main memory. Owned by the renderer; everything is released
/// before the window closes.
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, (RlMesh Gpu, int Version, bool FacesUp)> _uploaded = new(ReferenceEqualityComparer.Instance);

    public RlMesh Get(Mesh mesh) => Get(mesh, out _);

    /// <paramref name="facesUp"/>: every normal of the mesh points straight up (a level ground).
    public RlMesh Get(Mesh mesh, out bool facesUp)
    {
        if (_uploaded.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            facesUp = entry.FacesUp;
            return entry.Gpu;
        }
        if (entry.Gpu.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        var gpu = Upload(mesh);
        facesUp = FacesUp(mesh.Normals);
        _uploaded[mesh] = (gpu, mesh.Version, facesUp);
        return gpu;
    }

    internal static bool FacesUp(ReadOnlySpan<System.Numerics.Vector3> normals)
    {
        if (normals.Length == 0) return false;
        foreach (var n in normals)
            if (MathF.Abs(n.X) > 1e-6f || MathF.Abs(n.Z) > 1e-6f || n.Y < 0.999999f) return false;
        return true;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        var n = mesh.Vertices.Length;
        var gpu = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        gpu.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        gpu.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var v = mesh.Vertices[i];
            var nn = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            gpu.Vertices[i * 3] = v.X;
            gpu.Vertices[i * 3 + 1] = v.Y;
            gpu.Vertices[i * 3 + 2] = v.Z;
            gpu.Normals[i * 3] = nn.X;
            gpu.Normals[i * 3 + 1] = nn.Y;
            gpu.Normals[i * 3 + 2] = nn.Z;
            gpu.TexCoords[i * 2] = uv.X;
            gpu.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < mesh.Indices.Length; i++) gpu.Indices[i] = (ushort)mesh.Indices[i];
        if (mesh.Colors is { } colors)
        {
            gpu.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = RaylibConvert.ToRaylib(colors[i]);
                gpu.Colors[i * 4] = c.R;
                gpu.Colors[i * 4 + 1] = c.G;
                gpu.Colors[i * 4 + 2] = c.B;
                gpu.Colors[i * 4 + 3] = c.A;
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        // The driver holds its own copy of every buffer now (software GL in main memory too), and
        // the engine keeps the mesh for a later upload; only the index array stays, because raylib
        // draws a mesh indexed when it has one.
        Release(ref gpu.Vertices);
        Release(ref gpu.Normals);
        Release(ref gpu.TexCoords);
        Release(ref gpu.Colors);
        return gpu;
    }

    private static void Release<T>(ref T* data) where T : unmanaged
    {
        if (data is null) return;
        Raylib_cs.Raylib.MemFree(data);
        data = null;
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values) Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        _uploaded.Clear();
    }
}
