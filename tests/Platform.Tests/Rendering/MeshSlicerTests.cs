/*
 * Checks that cutting a mesh by a plane yields two pieces and matching caps that together still
 * form closed solids. Volume and Area measure the results independently of the slicer, and Cuts
 * supplies shapes, planes and the expected area of the cut face. A second test covers moved and
 * mirrored meshes and shapes made from a mesh.
 */
using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class MeshSlicerTests
{
    // Signed volume by the divergence theorem: exact for a closed mesh whose faces all wind outwards.
    private static float Volume(params MeshData?[] meshes)
    {
        var volume = 0f;
        foreach (var mesh in meshes)
        {
            // A slice has null pieces and caps where the plane misses, and these count as no
            // volume.
            if (mesh is null) continue;
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Positions[mesh.Indices[t]];
                var b = mesh.Positions[mesh.Indices[t + 1]];
                var c = mesh.Positions[mesh.Indices[t + 2]];
                // Signed volume of the tetrahedron between the triangle and the origin. A face
                // wound inwards subtracts, so wrong winding shows up as a wrong total.
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            }
        }
        return volume;
    }

    private static float Area(MeshData mesh)
    {
        var area = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            // Half the length of the cross product is the triangle's area, whichever way it is
            // wound.
            area += Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a).Length() / 2;
        }
        return area;
    }

    /// <summary>
    /// The shapes are 1 unit across. The diagonal box cut is √2 by 1; the sphere cut at 0.2 has a
    /// squared radius of 0.25 - 0.04; the cylinder is cut along its axis into a 1 by 1 square. At
    /// 0.7 the plane lies beyond the box's half size of 0.5.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Cuts => new()
    {
        // shape, plane point along the normal, normal x, y, z, the cut face's area (0: the plane misses)
        { "box", 0.1f, 1, 0, 0, 1f },
        { "box", 0f, 1, 1, 0, MathF.Sqrt(2) },
        { "box", 0.7f, 0, 1, 0, 0f },
        { "sphere", 0.2f, 0, 1, 0, MathF.PI * (0.25f - 0.04f) },
        { "cylinder", 0f, 0, 0, 1, 1f },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_convex_mesh_cut_in_two_keeps_its_volume_each_piece_on_its_side_and_closed_by_a_cap_facing_out(
        string shape, float offset, float nx, float ny, float nz, float capArea)
    {
        var mesh = PrimitiveMeshes.Build(shape switch { "box" => MeshShape.Box, "sphere" => MeshShape.Sphere, _ => MeshShape.Cylinder });
        var normal = Vector3.Normalize(new Vector3(nx, ny, nz));
        // The normal has length 1 by now, so the offset is a true distance from the centre.
        var point = normal * offset;

        var slice = MeshSlicer.Slice(mesh, point, normal);

        var whole = Volume(mesh);
        // Each piece with its cap is closed and wound outwards, so the two volumes add up to the whole.
        Assert.Equal(whole, Volume(slice.Front, slice.FrontCap) + Volume(slice.Back, slice.BackCap), 3);
        foreach (var (piece, side) in new[] { (slice.Front, 1f), (slice.Back, -1f) })
            if (piece is not null)
                Assert.All(piece.Positions, p => Assert.True(Vector3.Dot(p - point, normal) * side >= -1e-4f, $"{p} lies on the wrong side"));
        // The plane lies past the box along the normal, so the whole box is behind it: no front
        // piece, no caps, and a back piece of full volume.
        if (capArea == 0)
        {
            Assert.Null(slice.FrontCap);
            Assert.Null(slice.BackCap);
            Assert.Null(slice.Front);
            Assert.Equal(whole, Volume(slice.Back), 4);
            return;
        }
        // Checked one by one, because a correct sum could hide a piece with negative volume.
        Assert.True(Volume(slice.Front, slice.FrontCap) > 0 && Volume(slice.Back, slice.BackCap) > 0);
        // A sphere's outline is a polygon inside the true circle.
        Assert.InRange(Area(slice.FrontCap!), capArea * 0.97f, capArea * 1.001f);
        Assert.Equal(Area(slice.FrontCap!), Area(slice.BackCap!), 4);
        // The front piece lies on the side the normal points to, so its cap faces out against the
        // normal; the back cap is the reverse.
        Assert.All(slice.FrontCap!.Normals, n => Assert.True(Vector3.Distance(-normal, n) < 1e-5f));
        Assert.All(slice.BackCap!.Normals, n => Assert.True(Vector3.Distance(normal, n) < 1e-5f));
    }

    [Fact]
    public void A_moved_mesh_keeps_its_faces_wound_outwards_even_when_mirrored_and_a_custom_shape_is_drawn_as_its_mesh()
    {
        var box = PrimitiveMeshes.Build(MeshShape.Box);
        // Scales first, then moves: x from -0.5 to 0.5 becomes -1 to 1 and then 2 to 4. Mirroring
        // reverses the winding, and unless it is turned back the volume would be -2.
        var mirrored = MeshSlicer.Transformed(box, Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));

        Assert.Equal(2f, Volume(mirrored), 4);
        Assert.All(mirrored.Positions, p => Assert.InRange(p.X, 1.99f, 4.01f));
        Assert.Same(mirrored, PrimitiveMeshes.Build(MeshShape.Of(mirrored)));
        // Measured from the origin, not from the mesh's own middle: the farthest x is 4, although
        // the mesh is only 2 wide.
        Assert.Equal(new Vector3(4, 0.5f, 0.5f), MeshShape.Of(mirrored).HalfExtents);
        Assert.NotEqual(MeshShape.Of(mirrored), MeshShape.Of(box));
        // A zero normal gives no direction to cut in, so it is refused.
        Assert.Throws<ArgumentException>(() => MeshSlicer.Slice(box, Vector3.Zero, Vector3.Zero));
    }
}
