/*
 * Checks the triangle meshes built for the basic shapes: winding, normals, size, orientation and
 * triangle counts. Theories pass a shape's name, and ShapeOf turns it into the shape to build, so
 * a failing row can be read by name. The geometric tests walk the index list three entries at a
 * time, one triangle per step, and compare the cross product of two edges with a direction known
 * to point outwards. No state is shared between tests.
 */
using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class PrimitiveMeshesTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "cylinder", "cone", "torus", "plane" };

    /// <summary>
    /// Pairs seven names with two levels of detail, giving 14 rows. A name added here also needs an
    /// arm in ShapeOf, which throws for names it does not know.
    /// </summary>
    public static TheoryData<string, MeshDetail> ShapesInEveryDetail()
    {
        var data = new TheoryData<string, MeshDetail>();
        foreach (var name in new[] { "box", "sphere", "capsule", "cylinder", "cone", "torus", "plane" })
        foreach (var detail in new[] { MeshDetail.Full, MeshDetail.Coarse })
            data.Add(name, detail);
        return data;
    }

    private static MeshShape ShapeOf(string name) => name switch
    {
        "box" => MeshShape.Box,
        "sphere" => MeshShape.Sphere,
        "capsule" => MeshShape.Capsule(0.3f, 1.6f),
        "cylinder" => MeshShape.Cylinder,
        "cone" => MeshShape.Cone,
        "torus" => MeshShape.Torus(0.1f),
        "plane" => MeshShape.Plane,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(ShapesInEveryDetail))]
    public void Every_triangle_faces_out_of_the_surface_along_its_normals(string name, MeshDetail detail)
    {
        var mesh = PrimitiveMeshes.Build(ShapeOf(name), detail);

        Assert.True(mesh.TriangleCount > 0);
        // The loop below uses the indices to look up vertices, so their range is checked first.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (mesh.Indices[t * 3], mesh.Indices[t * 3 + 1], mesh.Indices[t * 3 + 2]);
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // A triangle without area has a zero cross product and would fail the winding check
            // too; testing it first gives the failure its true cause.
            Assert.True(cross.LengthSquared() > 0, $"{name}: triangle {t} is degenerate");
            // Corner normals differ on curved surfaces, so their sum stands for the direction of
            // the whole face. The cross product agrees with it only if the corners run
            // anticlockwise seen from outside.
            var facing = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(cross, facing) > 0, $"{name}: triangle {t} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(ShapesInEveryDetail))]
    public void The_shape_fills_exactly_its_stated_box(string name, MeshDetail detail)
    {
        var shape = ShapeOf(name);
        var mesh = PrimitiveMeshes.Build(shape, detail);

        // Starting from the opposite extremes makes the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var half = shape.HalfExtents;
        Assert.Equal(half.X, max.X, 3);
        Assert.Equal(-half.X, min.X, 3);
        Assert.Equal(half.Y, max.Y, 3);
        Assert.Equal(-half.Y, min.Y, 3);
        Assert.Equal(half.Z, max.Z, 2);
        Assert.Equal(-half.Z, min.Z, 2);
    }

    /// <summary>
    /// The torus is left out because the faces around its hole point towards the centre, and the
    /// plane because it encloses nothing.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    public void Closed_convex_shapes_point_every_face_away_from_their_centre(string name)
    {
        var mesh = PrimitiveMeshes.Build(ShapeOf(name));
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[t * 3 + 1]], mesh.Positions[mesh.Indices[t * 3 + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            // The shapes are centred on the origin, so a triangle's mean corner is also the
            // direction from the centre to it. In a convex shape an outward face has a positive
            // product with that direction.
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3) > 0, $"{name}: triangle {t} faces inwards");
        }
    }

    [Fact]
    public void The_plane_faces_up_and_the_cone_tip_points_up()
    {
        var plane = PrimitiveMeshes.Build(MeshShape.Plane);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));

        var cone = PrimitiveMeshes.Build(MeshShape.Cone);
        // The tip lies on the cone's axis, so the highest vertex must have X and Z of zero.
        var top = cone.Positions.MaxBy(p => p.Y);
        Assert.Equal(0f, top.X, 5);
        Assert.Equal(0f, top.Z, 5);
    }

    [Fact]
    public void Bad_shape_sizes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShape.Capsule(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShape.Torus(0.3f));
        // A capsule cannot be shorter than its two round ends: with radius 0.5 a height of 0.2 is
        // raised to 2 * 0.5 = 1 instead of being refused. The shapes compare equal by value.
        Assert.Equal(MeshShape.Capsule(0.5f, 1f), MeshShape.Capsule(0.5f, 0.2f));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("torus")]
    public void A_round_shape_in_coarse_detail_has_at_most_half_the_triangles(string name)
    {
        var full = PrimitiveMeshes.Build(ShapeOf(name));
        var coarse = PrimitiveMeshes.Build(ShapeOf(name), MeshDetail.Coarse);

        // The lower bound of 1 keeps an empty mesh from passing as a coarse one, and the integer
        // division rounds an odd limit down.
        Assert.InRange(coarse.TriangleCount, 1, full.TriangleCount / 2);
    }
}
