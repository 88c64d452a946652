namespace TALMOR.Duskhand;

/// <summary>The counter of live enemies of the current level, whose reaching zero wins it.</summary>
public static class Helper
{
    /// <summary>Enemies of the current level that are alive and counted; set to 0 when the game scene starts.</summary>
    public static int totalEnemies;

    static Helper() => StaticResets.Register(static () => totalEnemies = 0);

    public static Color OffWhiteColor => Color.FromBytes(176, 176, 176, 255);

    public static void AddEnemy() => totalEnemies++;

    /// <summary>Counts one enemy down; at 0 or less the level is won (later calls are ignored by the victory itself).</summary>
    public static void RemoveEnemy()
    {
        totalEnemies--;
        if (totalEnemies <= 0) GameController.Instance.Victory();
    }

    public static float GetDistance(Vector3 pointA, Vector3 pointB) => Vector3.Distance(pointA, pointB);
}
