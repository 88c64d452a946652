using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>
/// Triangles of a mesh in the object's local space. Each triangle (a, b, c) is wound so that
/// cross(b − a, c − a) points out of the surface, which in this left-handed world means clockwise on screen
/// when the face is seen from the front.
/// </summary>
public sealed class MeshData
{
    internal MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}
