namespace TALMOR.Duskhand;

public static class TransformExtentions
{
    /// <summary>Sets the world position, then the world rotation, and returns the object to go on with.</summary>
    public static SceneObject SetNewPositionAndRotation(this Transform transform, Vector3 newPosition, Quaternion newRotation)
    {
        transform.Position = newPosition;
        transform.Rotation = newRotation;
        return transform.Owner;
    }

    public static SceneObject WithState(this SceneObject obj, bool state)
    {
        obj.SetActive(state);
        return obj;
    }
}
