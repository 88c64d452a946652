namespace TALMOR.Duskhand;

public static class Vector3Extentions
{
    /// <summary>The unit vector from the source's world position to the destination's; zero when they coincide.</summary>
    public static Vector3 DirectionTo(this Transform source, Transform destination) => source.Position.DirectionTo(destination.Position);

    /// <summary>The unit vector from <paramref name="source"/> to <paramref name="destination"/>; zero when they coincide.</summary>
    public static Vector3 DirectionTo(this Vector3 source, Vector3 destination)
    {
        var offset = destination - source;
        var length = offset.Length();
        return length > 1e-6f ? offset / length : Vector3.Zero;
    }

    /// <summary>The vector (x, y, z); the receiver is not used.</summary>
    public static Vector3 MakeVector3(this Vector3 vector, float x, float y, float z) => new(x, y, z);
}
