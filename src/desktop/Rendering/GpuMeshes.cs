using System.Runtime.InteropServices;
using Duskhand.Platform.Rendering;
using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// One GPU mesh per shape and detail, uploaded on first use and kept until the window closes. Each gets a small slot
/// number, so a frame's instances can be sorted by mesh without hashing, and its vertex array also reads the
/// per-instance attributes from the shared <see cref="InstanceBuffer"/>. The table has room for the pieces of every
/// cut figure, so a body first cut in play allocates nothing here.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int Room = 2048;
    private const int SlotBits = 24;
    private const long SlotMask = (1L << SlotBits) - 1;

    // Each table marks the renderers it has seen with its own number, so a renderer drawn by two tables (the game's and
    // a benchmark's) never takes one table's slots for the other's.
    private static int _lastOwner;
    private readonly long _owner = Interlocked.Increment(ref _lastOwner) & 0xFFFF;

    private readonly Dictionary<(MeshShape, MeshDetail), int> _slots = new(Room);
    private readonly List<Mesh> _meshes = new(Room);
    private readonly List<float> _radii = new(Room);
    private readonly FrameStats _stats;
    private readonly InstanceBuffer _instances;

    public GpuMeshes(FrameStats stats, InstanceBuffer instances)
    {
        _stats = stats;
        _instances = instances;
    }

    public int Count => _meshes.Count;

    /// <summary>
    /// The slot of <paramref name="shape"/>'s mesh in <paramref name="detail"/>. A shape's first use uploads it in every
    /// detail at once, so a part that later turns small on screen makes nothing new in play.
    /// </summary>
    public int SlotOf(MeshShape shape, MeshDetail detail = MeshDetail.Full)
    {
        if (_slots.TryGetValue((shape, detail), out var slot)) return slot;
        Add(shape, MeshDetail.Full);
        // A mesh made elsewhere (a cut piece) has one detail only: its coarse slot is the same mesh.
        if (shape.Kind == PrimitiveKind.Custom) _slots.Add((shape, MeshDetail.Coarse), _slots[(shape, MeshDetail.Full)]);
        else Add(shape, MeshDetail.Coarse);
        return _slots[(shape, detail)];
    }

    /// <summary>
    /// The slots of <paramref name="renderer"/>'s shape in full and coarse detail, remembered on the renderer so a frame
    /// looks each shape up only the first time (and again after its shape changes).
    /// </summary>
    public (int Full, int Coarse) SlotsOf(MeshRenderer renderer)
    {
        var key = renderer.HostShapeKey;
        if (key >> (2 * SlotBits) != _owner)
        {
            var shape = renderer.Shape;
            key = _owner << (2 * SlotBits) | (long)SlotOf(shape) << SlotBits | (long)SlotOf(shape, MeshDetail.Coarse);
            renderer.HostShapeKey = key;
        }
        return ((int)(key >> SlotBits & SlotMask), (int)(key & SlotMask));
    }

    private void Add(MeshShape shape, MeshDetail detail)
    {
        var data = PrimitiveMeshes.Build(shape, detail);
        var mesh = Upload(data);
        _instances.AttachTo(mesh.VaoId);
        _slots.Add((shape, detail), _meshes.Count);
        _meshes.Add(mesh);
        _radii.Add(BoundingRadius(data));
        _stats.Upload();
    }

    public Mesh this[int slot] => _meshes[slot];

    /// <summary>The radius around the shape's origin that holds every vertex, before the object's scale.</summary>
    public float RadiusOf(int slot) => _radii[slot];

    private static float BoundingRadius(MeshData data)
    {
        var most = 0f;
        foreach (var p in data.Positions) most = MathF.Max(most, p.LengthSquared());
        return MathF.Sqrt(most);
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
        foreach (var value in _meshes)
        {
            var mesh = value;
            NativeMemory.Free(mesh.Indices);
            mesh.Indices = null;
            Raylib.UnloadMesh(mesh);
        }
        _meshes.Clear();
        _radii.Clear();
        _slots.Clear();
    }
}
