namespace TALMOR.Duskhand;

public static class ColliderExtentions
{
    /// <summary>The point of the collider's world bounding box nearest to <paramref name="source"/>; a point inside comes back unchanged.</summary>
    public static Vector3 GetClosestPoint(this Collider collider, Vector3 source) => collider.Bounds.ClosestPoint(source);
}
