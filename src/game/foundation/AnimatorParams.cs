using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>The animator parameters shared by the player's hands, enemies and the boss, addressed by id rather than by name.</summary>
public static class AnimatorParams
{
    // The ids of "Run", "Attack", "Special" and "Hit" (AnimatorIds.Of), written out: constants need no class set-up at
    // their first use, which in the native build would fall in the middle of play and allocate.
    public const int RUN = -1923619222;
    public const int ATTACK = -1951845603;
    public const int SPECIAL = -538148656;
    public const int HIT = 1700614218;
}
