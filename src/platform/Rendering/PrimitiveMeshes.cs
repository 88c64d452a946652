/*
 * Turns a shape description into vertex and index arrays for drawing, at one of two levels of
 * detail. Each shape has its own routine, which starts a fresh builder, adds vertices with their
 * normals and texture coordinates, joins them by index and ends by copying the lists into a mesh.
 * Vertices have to be added before the triangles that use them, because a triangle is checked and
 * turned by reading their positions and normals back. Nothing is kept between calls.
 */
using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>How finely round shapes are divided: in full for what is near, coarsely for what is small on screen.</summary>
public enum MeshDetail
{
    /// <summary>
    /// A full sphere has 17 rows of 25 vertices, 425 in all; a coarse one has 7 rows of 13, which
    /// is 91.
    /// </summary>
    Full,
    Coarse,
}

/// <summary>Builds the triangles of the procedural shapes (see <see cref="MeshShape"/> for their sizes); a custom shape gives its own mesh.</summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Only the capsule and torus read sizes from the shape; the other built-in shapes come out at
    /// a fixed size, such as a sphere of radius 0.5. Boxes and planes are the same at either
    /// detail, and a custom mesh is handed back as it is.
    /// </summary>
    public static MeshData Build(MeshShape shape, MeshDetail detail = MeshDetail.Full)
    {
        // Segments around the axis, rings from pole to pole; multiples of 4 and 2, so every shape still reaches its box.
        var (segments, rings) = detail == MeshDetail.Full ? (24, 16) : (12, 6);
        return shape.Kind switch
        {
            PrimitiveKind.Box => Box(),
            PrimitiveKind.Sphere => Capsule(0.5f, 0, segments, rings),
            PrimitiveKind.Capsule => Capsule(shape.Radius, shape.Height - 2 * shape.Radius, segments, rings),
            PrimitiveKind.Cylinder => Cylinder(segments),
            PrimitiveKind.Cone => Cone(segments),
            PrimitiveKind.Torus => Torus(0.5f - shape.Radius, shape.Radius, segments, detail == MeshDetail.Full ? 12 : 8),
            PrimitiveKind.Plane => Plane(),
            PrimitiveKind.Custom => shape.Mesh ?? throw new ArgumentException("A custom shape carries its mesh.", nameof(shape)),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape.Kind, "Unknown primitive."),
        };
    }

    private static MeshData Box()
    {
        // Each face gets four vertices of its own, 24 in all, because a corner needs a different
        // normal for each of the three faces meeting there.
        var b = new Builder();
        Span<Vector3> axes = stackalloc[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero and the face would collapse to a line; so the Y faces take X and the others
            // Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            var i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            var i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            var i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Finish();
    }

    /// <summary>A sphere of <paramref name="radius"/> split at its equator by a cylinder of <paramref name="middle"/> length.</summary>
    private static MeshData Capsule(float radius, float middle, int segments, int rings)
    {
        var b = new Builder();
        var half = rings / 2;
        // The extra row is the second equator. With 16 rings, rows 8 and 9 both use ring 8, one
        // raised and one lowered by half the middle, and the quads between them form the straight
        // wall. Without a middle the result is a plain sphere.
        var rows = middle > 0 ? rings + 2 : rings + 1;
        var totalHeight = middle + 2 * radius;
        var first = b.Count;
        for (var row = 0; row < rows; row++)
        {
            // Rows 0..half are the upper cap (ending at the equator); with a middle part the equator repeats below it.
            var ring = middle > 0 && row > half ? row - 1 : row;
            var latitude = MathF.PI / 2 - MathF.PI * ring / rings;
            var offset = middle > 0 ? (row <= half ? middle / 2 : -middle / 2) : 0;
            // The last column lies on the first but carries u = 1 instead of 0, so the texture
            // doesn't run backwards across the closing segment.
            for (var s = 0; s <= segments; s++)
            {
                var longitude = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude));
                var p = n * radius + new Vector3(0, offset, 0);
                // V follows height rather than latitude: 0 at the top pole, 0.5 halfway and 1 at
                // the bottom, so the texture isn't squeezed along a long middle.
                b.Vertex(p, n, new Vector2((float)s / segments, 0.5f - p.Y / totalHeight));
            }
        }
        b.Grid(first, rows, segments + 1);
        return b.Finish();
    }

    private static MeshData Cylinder(int segments)
    {
        var b = new Builder();
        var first = b.Count;
        for (var row = 0; row < 2; row++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var a = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Vertex(n * 0.5f + new Vector3(0, row == 0 ? 0.5f : -0.5f, 0), n, new Vector2((float)s / segments, row));
            }
        }
        b.Grid(first, 2, segments + 1);
        // The caps add their own rim vertices, since the side's normals point outwards and a cap's
        // straight up or down; sharing them would shade the edge as if it were rounded.
        Cap(b, 0.5f, Vector3.UnitY, segments);
        Cap(b, -0.5f, -Vector3.UnitY, segments);
        return b.Finish();
    }

    private static MeshData Cone(int segments)
    {
        var b = new Builder();
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        var slope = new Vector2(1f, 0.5f);
        slope = Vector2.Normalize(slope);
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2 * MathF.PI * s / segments;
            var a1 = 2 * MathF.PI * (s + 1) / segments;
            var am = (a0 + a1) / 2;
            Vector3 Normal(float a) => new(MathF.Cos(a) * slope.X, slope.Y, MathF.Sin(a) * slope.X);
            // The tip is repeated for each segment, with the normal of the segment's middle angle,
            // because no single normal there suits all sides. With 24 segments the first tip
            // normal points towards 7.5 degrees.
            var tip = b.Vertex(new Vector3(0, 0.5f, 0), Normal(am), new Vector2((s + 0.5f) / segments, 0));
            var p0 = b.Vertex(new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f), Normal(a0), new Vector2((float)s / segments, 1));
            var p1 = b.Vertex(new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f), Normal(a1), new Vector2((s + 1f) / segments, 1));
            b.Triangle(tip, p0, p1);
        }
        Cap(b, -0.5f, -Vector3.UnitY, segments);
        return b.Finish();
    }

    /// <summary>
    /// Build passes radii that add up to 0.5, so the outer edge stays at 0.5: a tube of 0.1 runs
    /// along a ring of 0.4 and leaves a hole of radius 0.3.
    /// </summary>
    private static MeshData Torus(float ringRadius, float tubeRadius, int segments, int tubeSegments)
    {
        var b = new Builder();
        var first = b.Count;
        for (var t = 0; t <= tubeSegments; t++)
        {
            var tube = 2 * MathF.PI * t / tubeSegments;
            for (var s = 0; s <= segments; s++)
            {
                var around = 2 * MathF.PI * s / segments;
                var outward = new Vector3(MathF.Cos(around), 0, MathF.Sin(around));
                var n = outward * MathF.Cos(tube) + Vector3.UnitY * MathF.Sin(tube);
                b.Vertex(outward * ringRadius + n * tubeRadius, n, new Vector2((float)s / segments, (float)t / tubeSegments));
            }
        }
        b.Grid(first, tubeSegments + 1, segments + 1);
        return b.Finish();
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        var i0 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 1));
        var i1 = b.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 1));
        var i2 = b.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 0));
        var i3 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 0));
        // In this order both triangles wind towards -Y, so the builder swaps them to face up with
        // the normal. The plane has no underside.
        b.Quad(i0, i1, i2, i3);
        return b.Finish();
    }

    private static void Cap(Builder b, float y, Vector3 normal, int segments)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        // Taken after the centre is added, so it is the index of the first rim vertex. The rim's
        // end point is repeated, which lets the fan use s + 1 without wrapping round.
        var first = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var a = 2 * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (var s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    /// <summary>Collects vertices and turns every triangle so that it faces along its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            // Unit length gives each corner equal weight when a triangle's facing is summed. A
            // zero normal would become NaN.
            _normals.Add(Vector3.Normalize(normal));
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            // Drops triangles with practically no area. Grids rely on this at the poles, where a
            // whole row falls on one point and half of each quad vanishes.
            if (cross.LengthSquared() < 1e-14f) return;
            var facing = _normals[a] + _normals[b] + _normals[c];
            // The cross product must point the same way as the summed normals; swapping two
            // corners reverses it. Callers can therefore list corners in either direction, but
            // their normals must point outwards.
            if (Vector3.Dot(cross, facing) < 0) (b, c) = (c, b);
            // Indices are 16-bit, so a mesh must keep to 65,536 vertices or the cast would wrap.
            // The largest built here, a full capsule, has 18 rows of 25, or 450.
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            // The corners must go round the outline in order, as the split runs along the diagonal
            // from a to c.
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Stitches <paramref name="rows"/> rows of <paramref name="columns"/> vertices starting at <paramref name="first"/>.</summary>
        public void Grid(int first, int rows, int columns)
        {
            // Vertices must have been added row by row without gaps. Nothing joins the last row or
            // column back to the first, so closed shapes repeat their starting vertices.
            for (var r = 0; r + 1 < rows; r++)
            for (var c = 0; c + 1 < columns; c++)
            {
                var i = first + r * columns + c;
                Quad(i, i + 1, i + columns + 1, i + columns);
            }
        }

        public MeshData Finish() => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
    }
}
