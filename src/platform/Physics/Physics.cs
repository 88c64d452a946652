using System.Numerics;

namespace Duskhand.Platform.Physics;

/// <summary>Queries and settings of the running engine's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    private static PhysicsWorld World => Engine.Require.GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, LayerMask, List{Collider}, bool)"/>
    public static int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, mask, results, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, Collider[], LayerMask, bool)"/>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, LayerMask mask, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, results, mask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, bool ignoreTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, mask, ignoreTriggers);

    /// <summary>True when a ray within <paramref name="maxDistance"/> hits something on the layers of <paramref name="mask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, bool ignoreTriggers = false) =>
        World.Raycast(origin, direction, out _, maxDistance, mask, ignoreTriggers);

    /// <summary>Stops (or, with false, restores) contacts between two layers.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.SetLayerCollision(a, b, !ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => !World.GetLayerCollision(a, b);
}
