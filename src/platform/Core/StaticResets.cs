namespace Duskhand.Platform;

/// <summary>
/// The one registry of static state that must start over with each engine, as in a fresh process: singleton
/// references, static events, counters. Whoever declares such a static registers its reset, best from the type's static
/// constructor (a generic type registers once per type argument), so a type never touched needs no reset. The game
/// resets everything when it is registered on a new engine; tests reset in their set-up.
/// </summary>
public static class StaticResets
{
    private static readonly List<Action> Resets = new();
    private static readonly System.Threading.Lock Gate = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset, in the order they were registered.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
