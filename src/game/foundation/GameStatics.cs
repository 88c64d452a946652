namespace TALMOR.Duskhand;

/// <summary>
/// The one place that puts the game's static state back to how a fresh process starts: singleton references, the
/// static events with their do-nothing handler, the enemy counter, the shared pool, and the utility library's statics.
/// <see cref="GameContent.Register"/> calls it for every engine the game runs on; tests call it in their setup.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly System.Threading.Lock Gate = new();

    /// <summary>Adds a reset of a per-type static (a generic class registers itself from its static constructor).</summary>
    internal static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void Reset()
    {
        UtilityStatics.Reset();
        Helper.totalEnemies = 0;
        ObjectPooler.SharedInstance = null;
        GameController.ResetStatics();
        PlayerData.ResetStatics();
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
