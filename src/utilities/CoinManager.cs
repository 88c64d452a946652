namespace TALMOR;

public enum CoinOperation
{
    Add = 0,
    Sub = 1,
}

/// <summary>A stored coin counter, kept apart from the game's currency; it may go below zero and raises no event.</summary>
public class CoinManager
{
    public const string CoinsKey = "Coins";

    public static int Coins;

    static CoinManager() => StaticResets.Register(static () => Coins = 0);

    /// <summary>Loads the counter once, when the first scene's objects exist and before their first frame.</summary>
    internal static void RunAfterFirstSceneLoad(Engine engine) => engine.Scenes.RunAfterFirstSceneLoad(InitCoins);

    private static void InitCoins() => Coins = Prefs.GetInt(CoinsKey, 0);

    /// <summary>
    /// Adds or subtracts, then stores and saves the counter (also when the operation is unknown).
    /// A result beyond the 32-bit range stops at its end instead of wrapping round to the other sign.
    /// </summary>
    public static void UpdateCoins(int amount, CoinOperation coinOperation)
    {
        long coins = Coins;
        if (coinOperation == CoinOperation.Sub) coins -= amount;
        else if (coinOperation == CoinOperation.Add) coins += amount;
        Coins = (int)Math.Clamp(coins, int.MinValue, int.MaxValue);
        Prefs.SetInt(CoinsKey, Coins);
        Prefs.Save();
    }
}
