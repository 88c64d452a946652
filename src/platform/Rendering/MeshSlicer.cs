using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>
/// The two pieces of a mesh cut by a plane, each with the face the cut leaves on it. <see cref="Front"/> lies on the
/// side the plane's normal points to, <see cref="Back"/> on the other; a piece is null when nothing of the mesh lies on
/// its side, a cap when the plane misses the mesh or only touches it.
/// </summary>
public sealed record MeshSlice(MeshData? Front, MeshData? FrontCap, MeshData? Back, MeshData? BackCap);

/// <summary>
/// Cuts meshes by planes and caps the cut, so a solid cut in two still looks solid; caps are separate meshes so they
/// can take a material of their own. The cap is exact for convex meshes (every procedural shape but the torus), whose
/// cut is one convex outline; the mesh is taken as it is otherwise, its outline fanned from its middle.
/// </summary>
public static class MeshSlicer
{
    /// <summary>Vertices closer to the plane than this count as lying on it.</summary>
    private const float OnPlane = 1e-5f;

    /// <summary>A copy of <paramref name="mesh"/> moved by <paramref name="transform"/> (row vectors), normals turned with it.</summary>
    public static MeshData Transformed(MeshData mesh, Matrix4x4 transform)
    {
        var normalTransform = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Transform(mesh.Positions[i], transform);
            var n = Vector3.TransformNormal(mesh.Normals[i], normalTransform);
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : mesh.Normals[i];
        }
        var indices = (ushort[])mesh.Indices.Clone();
        // A mirroring transform turns every face inside out: wind them back.
        if (transform.GetDeterminant() < 0)
            for (var t = 0; t + 2 < indices.Length; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        return new MeshData(positions, normals, (Vector2[])mesh.Uvs.Clone(), indices);
    }

    /// <summary>Cuts <paramref name="mesh"/> by the plane through <paramref name="point"/> with <paramref name="normal"/>.</summary>
    public static MeshSlice Slice(MeshData mesh, Vector3 point, Vector3 normal)
    {
        if (!(normal.LengthSquared() > 1e-12f)) throw new ArgumentException("A cutting plane has a normal.", nameof(normal));
        normal = Vector3.Normalize(normal);
        var front = new Piece();
        var back = new Piece();
        var outline = new List<Vector3>();
        Span<Corner> triangle = stackalloc Corner[3];
        Span<Corner> kept = stackalloc Corner[4];
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var i = mesh.Indices[t + k];
                var d = Vector3.Dot(mesh.Positions[i] - point, normal);
                triangle[k] = new Corner(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], MathF.Abs(d) <= OnPlane ? 0 : d);
            }
            CollectOutline(triangle, outline);
            var count = Clip(triangle, kept, 1f);
            if (count >= 3) front.Polygon(kept[..count]);
            count = Clip(triangle, kept, -1f);
            if (count >= 3) back.Polygon(kept[..count]);
        }
        var ring = Ring(outline, normal);
        return new MeshSlice(front.Finish(), Cap(ring, -normal), back.Finish(), Cap(ring, normal));
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, float Distance)
    {
        public static Corner Between(Corner a, Corner b)
        {
            var f = a.Distance / (a.Distance - b.Distance);
            var n = Vector3.Lerp(a.Normal, b.Normal, f);
            return new Corner(Vector3.Lerp(a.Position, b.Position, f), n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : a.Normal,
                Vector2.Lerp(a.Uv, b.Uv, f), 0);
        }
    }

    // The part of the triangle on one side (side · distance ≥ 0), in the triangle's own winding: at most four corners.
    private static int Clip(ReadOnlySpan<Corner> triangle, Span<Corner> kept, float side)
    {
        var count = 0;
        var strictlyInside = false;
        for (var k = 0; k < 3; k++)
        {
            var a = triangle[k];
            var b = triangle[(k + 1) % 3];
            var da = a.Distance * side;
            var db = b.Distance * side;
            if (da >= 0) kept[count++] = a;
            if (da > 0) strictlyInside = true;
            if ((da > 0 && db < 0) || (da < 0 && db > 0)) kept[count++] = Corner.Between(a, b);
        }
        // A triangle lying in the plane belongs to neither piece: the caps cover it.
        return strictlyInside ? count : 0;
    }

    // Where the triangle's edges cross the plane, and its corners that lie on it.
    private static void CollectOutline(ReadOnlySpan<Corner> triangle, List<Vector3> outline)
    {
        for (var k = 0; k < 3; k++)
        {
            var a = triangle[k];
            var b = triangle[(k + 1) % 3];
            if (a.Distance == 0) outline.Add(a.Position);
            if ((a.Distance > 0 && b.Distance < 0) || (a.Distance < 0 && b.Distance > 0)) outline.Add(Corner.Between(a, b).Position);
        }
    }

    // The cut's outline as one loop around its middle, without repeated points.
    private static Vector3[] Ring(List<Vector3> outline, Vector3 normal)
    {
        if (outline.Count < 3) return [];
        var middle = Vector3.Zero;
        foreach (var p in outline) middle += p;
        middle /= outline.Count;
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(normal, u);
        var ordered = outline
            .Select(p => (Point: p, Angle: MathF.Atan2(Vector3.Dot(p - middle, v), Vector3.Dot(p - middle, u))))
            .OrderBy(e => e.Angle)
            .Select(e => e.Point)
            .ToList();
        var ring = new List<Vector3>(ordered.Count);
        const float same = 1e-4f;
        foreach (var p in ordered)
            if (ring.Count == 0 || Vector3.DistanceSquared(ring[^1], p) > same * same) ring.Add(p);
        if (ring.Count > 1 && Vector3.DistanceSquared(ring[0], ring[^1]) <= same * same) ring.RemoveAt(ring.Count - 1);
        return ring.Count >= 3 ? ring.ToArray() : [];
    }

    // The cut face seen from outside the piece: a fan from the outline's middle, facing along outward.
    private static MeshData? Cap(Vector3[] ring, Vector3 outward)
    {
        if (ring.Length < 3) return null;
        var middle = Vector3.Zero;
        foreach (var p in ring) middle += p;
        middle /= ring.Length;
        var u = Vector3.Normalize(Vector3.Cross(outward, MathF.Abs(outward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(outward, u);
        var piece = new Piece();
        var centre = piece.Vertex(new Corner(middle, outward, Vector2.One / 2, 0), u, v, middle);
        var first = piece.Count;
        foreach (var p in ring) piece.Vertex(new Corner(p, outward, default, 0), u, v, middle);
        for (var i = 0; i < ring.Length; i++) piece.Facing(centre, first + i, first + (i + 1) % ring.Length, outward);
        return piece.Finish();
    }

    /// <summary>Triangles gathered for one piece; each polygon keeps its own corners, so hard edges stay hard.</summary>
    private sealed class Piece
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public void Polygon(ReadOnlySpan<Corner> corners)
        {
            var first = Add(corners[0]);
            var previous = Add(corners[1]);
            for (var k = 2; k < corners.Length; k++)
            {
                var next = Add(corners[k]);
                Index(first, previous, next);
                previous = next;
            }
        }

        // A cap corner, its picture coordinates laid flat on the cut.
        public int Vertex(Corner corner, Vector3 u, Vector3 v, Vector3 middle)
        {
            var offset = corner.Position - middle;
            return Add(corner with { Uv = new Vector2(0.5f + Vector3.Dot(offset, u), 0.5f + Vector3.Dot(offset, v)) });
        }

        public void Facing(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (cross.LengthSquared() < 1e-16f) return;
            if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
            Index(a, b, c);
        }

        public MeshData? Finish() =>
            _indices.Count == 0 ? null : new MeshData(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());

        private int Add(Corner corner)
        {
            if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A cut piece holds at most 65535 corners.");
            _positions.Add(corner.Position);
            _normals.Add(corner.Normal);
            _uvs.Add(corner.Uv);
            return _positions.Count - 1;
        }

        private void Index(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }
    }
}
