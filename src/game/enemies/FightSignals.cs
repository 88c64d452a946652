namespace TALMOR.Duskhand;

/// <summary>
/// What happens in a fight that the player must be shown: an enemy noticing the player, a blow or shuriken landing on
/// the player, a spell killing an enemy or the boss. The cues on screen and the sounds listen; the fighters raise them.
/// </summary>
public static class FightSignals
{
    private static readonly List<EnemyController> _hunting = new(64);
    private static readonly List<BossController> _bosses = new(4);

    static FightSignals() => StaticResets.Register(static () =>
    {
        Spotted = null;
        PlayerHit = null;
        Killed = null;
        _hunting.Clear();
        _bosses.Clear();
    });

    /// <summary>An enemy has just noticed the player.</summary>
    public static event Action<EnemyController>? Spotted;

    /// <summary>The player was hit by a blow or a shuriken travelling along the given direction (attacker towards player).</summary>
    public static event Action<Vector3>? PlayerHit;

    /// <summary>A spell killed an enemy (false) or dealt the boss its last hit (true).</summary>
    public static event Action<bool>? Killed;

    /// <summary>The enemies that have noticed the player and still live, in the order they noticed.</summary>
    public static IReadOnlyList<EnemyController> Hunting => _hunting;

    /// <summary>The bosses fighting the player now (from the game start to their fall).</summary>
    public static IReadOnlyList<BossController> FightingBosses => _bosses;

    internal static void BossFights(BossController boss, bool fighting)
    {
        if (!fighting) _bosses.Remove(boss);
        else if (!_bosses.Contains(boss)) _bosses.Add(boss);
    }

    internal static void RaiseSpotted(EnemyController enemy)
    {
        if (!_hunting.Contains(enemy)) _hunting.Add(enemy);
        Spotted?.Invoke(enemy);
    }

    internal static void Forget(EnemyController enemy) => _hunting.Remove(enemy);

    internal static void RaisePlayerHit(Vector3 travel) => PlayerHit?.Invoke(travel);

    internal static void RaiseKilled(bool boss) => Killed?.Invoke(boss);
}
