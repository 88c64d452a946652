/*
 * Checks FindOffset, which gives the distance from a box face to a hit point along one axis, and
 * zero for a direction that is not close enough to a unit axis.
 */
using System.Numerics;
using Duskhand.Platform.Physics;
using TALMOR.Utilities.Extentions;

namespace Utilities.Tests;

public sealed class Vector3ExtentionsTests
{
    private static readonly Bounds Box = Bounds.FromMinMax(new Vector3(-1, -2, -3), new Vector3(1, 2, 3));
    private static readonly Vector3 Hit = new(5, 6, 7);

    /// <summary>
    /// For +X the face is at 1, so the offset is 5 - 1 = 4; for -X it is at -1, giving 5 + 1 = 6. A
    /// length of 1.000005 still passes, 1.00002 does not.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Offsets => new()
    {
        { Vector3.UnitX, new Vector3(4, 0, 0) },
        { -Vector3.UnitX, new Vector3(6, 0, 0) },
        { Vector3.UnitY, new Vector3(0, 4, 0) },
        { -Vector3.UnitY, new Vector3(0, 8, 0) },
        { Vector3.UnitZ, new Vector3(0, 0, 4) },
        { -Vector3.UnitZ, new Vector3(0, 0, 10) },
        { new Vector3(1.000005f, 0, 0), new Vector3(4, 0, 0) },
        { new Vector3(1.00002f, 0, 0), Vector3.Zero },
        { new Vector3(0, 0.99998f, 0), Vector3.Zero },
        { Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Zero },
        { Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_offset_is_measured_from_the_face_the_axis_points_at(Vector3 direction, Vector3 offset) =>
        Assert.Equal(offset, direction.FindOffset(Hit, Box));
}
