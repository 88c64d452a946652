using System.Runtime.InteropServices;
using Duskhand.Platform.Rendering;
using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// One GPU mesh per shape, uploaded on first use and kept until the window closes. The table has room for the pieces
/// of every cut figure, so a body first cut in play allocates nothing here.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<MeshShape, Mesh> _meshes = new(1024);
    private readonly FrameStats _stats;

    public GpuMeshes(FrameStats stats)
    {
        _stats = stats;
    }

    public int Count => _meshes.Count;

    public Mesh Get(MeshShape shape)
    {
        if (_meshes.TryGetValue(shape, out var mesh)) return mesh;
        mesh = Upload(PrimitiveMeshes.Build(shape));
        _meshes.Add(shape, mesh);
        _stats.Upload();
        return mesh;
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)NativeMemory.Alloc((nuint)(data.VertexCount * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(data.VertexCount * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(data.VertexCount * 2 * sizeof(float))),
            Indices = (ushort*)NativeMemory.Alloc((nuint)(data.Indices.Length * sizeof(ushort))),
        };
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var uv = data.Uvs[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (var i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);

        // The GPU holds its own copy; the CPU arrays are ours to free, and nulling them keeps the library from freeing them
        // again. The index pointer stays set until unloading: the library draws indexed only while it is non-null.
        NativeMemory.Free(mesh.Vertices);
        NativeMemory.Free(mesh.Normals);
        NativeMemory.Free(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var value in _meshes.Values)
        {
            var mesh = value;
            NativeMemory.Free(mesh.Indices);
            mesh.Indices = null;
            Raylib.UnloadMesh(mesh);
        }
        _meshes.Clear();
    }
}
