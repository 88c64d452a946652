using System.Numerics;

namespace Duskhand.Platform.Navigation;

/// <summary>Path queries on the active navigation meshes of the running engine.</summary>
public static class NavMesh
{
    private static NavigationSystem System => Engine.Require.GetSystem<NavigationSystem>();

    /// <summary>
    /// Computes a path into <paramref name="path"/>: complete when it reaches <paramref name="target"/>, partial (ending at the
    /// reachable point nearest to it) when it cannot, invalid when <paramref name="source"/> is off the mesh. True unless invalid.
    /// A point within <see cref="NavigationSystem.SnapDistance"/> of the mesh counts as on it.
    /// </summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, NavPath path) => System.CalculatePath(source, target, path);

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> (horizontally) of <paramref name="point"/>.</summary>
    public static bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onMesh) => System.SamplePosition(point, maxDistance, out onMesh);

    /// <summary>True when an agent may stand at the point.</summary>
    public static bool IsWalkable(Vector3 point) => System.IsWalkable(point);
}
