namespace TALMOR.Utilities.Extentions;

public static class Vector3Extentions
{
    // Two directions count as the same when they are less than 0.00001 apart.
    private const float SameDirection = 1e-10f;

    /// <summary>
    /// How far <paramref name="hitPoint"/> lies beyond the face of <paramref name="bound"/> that the unit axis
    /// <paramref name="direction"/> points at, along that axis only; zero for any direction that is not a unit axis.
    /// </summary>
    public static Vector3 FindOffset(this Vector3 direction, Vector3 hitPoint, Bounds bound)
    {
        if (Same(direction, Vector3.UnitX)) return new Vector3(hitPoint.X - bound.Max.X, 0, 0);
        if (Same(direction, -Vector3.UnitX)) return new Vector3(hitPoint.X - bound.Min.X, 0, 0);
        if (Same(direction, Vector3.UnitY)) return new Vector3(0, hitPoint.Y - bound.Max.Y, 0);
        if (Same(direction, -Vector3.UnitY)) return new Vector3(0, hitPoint.Y - bound.Min.Y, 0);
        if (Same(direction, Vector3.UnitZ)) return new Vector3(0, 0, hitPoint.Z - bound.Max.Z);
        if (Same(direction, -Vector3.UnitZ)) return new Vector3(0, 0, hitPoint.Z - bound.Min.Z);
        return Vector3.Zero;
    }

    private static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < SameDirection;
}
