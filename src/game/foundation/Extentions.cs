using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>Spell and vector look-ups shared by the game's behaviours. The spell code adds its own operations here.</summary>
public static partial class Extentions
{
    /// <summary>Which way a body is cut when this spell kills it: "Horizontal", "Vertical", or empty for an unknown spell.</summary>
    public static string CutType(this Spells spell) => spell switch
    {
        Spells.Sword => "Horizontal",
        Spells.SuperSword => "Vertical",
        Spells.Glaive => "Horizontal",
        Spells.SuperGlaive => "Horizontal",
        Spells.Tonfa => "Vertical",
        Spells.SuperTonfa => "Vertical",
        Spells.Claw => "Horizontal",
        Spells.SuperClaw => "Horizontal",
        _ => "",
    };

    public static float Distance(this Vector3 source, Vector3 destination) => Vector3.Distance(source, destination);

    /// <summary>Sets the boolean parameter with the id <paramref name="stateName"/> and hands the animator back.</summary>
    public static Animator SetBoolState(this Animator animator, int stateName, bool state)
    {
        animator.SetBool(stateName, state);
        return animator;
    }
}
