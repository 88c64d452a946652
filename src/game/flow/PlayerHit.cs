namespace TALMOR.Duskhand;

/// <summary>What struck the player.</summary>
public enum HitCause
{
    /// <summary>A close-combat enemy's blow.</summary>
    Blow,

    /// <summary>A ranged enemy's shuriken.</summary>
    Shuriken,

    /// <summary>The boss's blow.</summary>
    Boss,
}

/// <summary>One hit that cost the player a life: what struck, who dealt it (the thrower for a shuriken), from where and when (game seconds).</summary>
public readonly record struct PlayerHit(HitCause Cause, Transform? Attacker, Vector3 From, double Time);
