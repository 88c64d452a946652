namespace TALMOR;

/// <summary>
/// The one place that puts the library's static state back to how a fresh process starts: the quitting flag, the coin
/// counter and every per-type singleton reference. The game calls it for each new engine; tests call it in setup.
/// </summary>
internal static class UtilityStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly System.Threading.Lock Gate = new();

    /// <summary>Adds a reset of a per-type static (a generic class registers itself from its static constructor).</summary>
    internal static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    internal static void Reset()
    {
        Singleton.ResetQuitting();
        CoinManager.Coins = 0;
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
