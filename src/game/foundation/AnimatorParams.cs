using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>The animator parameters shared by the player's hands, enemies and the boss, addressed by id rather than by name.</summary>
public static class AnimatorParams
{
    public static readonly int RUN = AnimatorIds.Of("Run");
    public static readonly int ATTACK = AnimatorIds.Of("Attack");
    public static readonly int SPECIAL = AnimatorIds.Of("Special");
    public static readonly int HIT = AnimatorIds.Of("Hit");
}
