/*
 * Builds the idle, attack and special clips of the hands for a given weapon. Each clip keys the
 * forearm pivots as offsets from the rest pose in HandsContent, and starts and ends at rest, so
 * one clip can follow another without a jump. A side factor, 1 for the right arm and −1 for the
 * left, mirrors the sideways offsets and turns. Attack and Special also add timed events,
 * addressed by method name in strings the compiler doesn't check, so renaming a receiver means
 * changing them here.
 */
using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>
/// The hands' clips. Each animates the two forearm pivots from their rest pose and calls the hands' events: the
/// attack throws the weapon's spell (sword 0, glaive 2, tonfa 4, claw 6), the special its super spell (1, 3, 5, 7).
/// </summary>
internal static class HandsClips
{
    private const float IdleSeconds = 2.4f;
    private const float AttackSeconds = 0.5f;
    private const float SpecialSeconds = 0.9f;
    /// <summary>
    /// Used for both the strike key and the spell event, so the spell leaves as the arm reaches its
    /// strike. Keep it between the wind-up key at 0.1 and the end of the trails at 0.4.
    /// </summary>
    private const float ThrowMoment = 0.2f;
    /// <summary>
    /// The same pairing for the special: it must stay between the keys at 0.32 and 0.62.
    /// </summary>
    private const float SpecialThrowMoment = 0.48f;

    /// <summary>
    /// Right must stay first: the loops take index 0 as side 1, which also picks the rest pose.
    /// </summary>
    private static readonly string[] Sides = { HandsContent.Right, HandsContent.Left };

    public static AnimationClip Idle(Weapons weapon)
    {
        var clip = new AnimationClip(weapon + "Idle", IdleSeconds, looping: true);
        for (var s = 0; s < Sides.Length; s++)
        {
            var side = s == 0 ? 1f : -1f;
            var rest = HandsContent.RestPosition(side);
            var euler = HandsContent.RestEuler(side);
            // Despite its name this shifts height, not time: halfway through, the right arm has
            // risen 0.014 and the left only 0.002.
            var phase = s * 0.012f;
            clip.Position(Sides[s])
                .Add(0, rest)
                .Add(IdleSeconds * 0.5f, rest + new Vector3(0.006f * side, 0.014f - phase, 0))
                .Add(IdleSeconds, rest)
                .Smooth();
            clip.Rotation(Sides[s])
                .Add(0, euler)
                .Add(IdleSeconds * 0.5f, euler + new Vector3(-2.5f, 1.5f * side, 1.5f * side))
                .Add(IdleSeconds, euler)
                .Smooth();
        }
        return clip;
    }

    /// <summary>A swing of one arm that throws the weapon's spell at its height; the other arm keeps still.</summary>
    public static AnimationClip Attack(Weapons weapon, string arm)
    {
        // The arm must be HandsContent.Right or Left: it names the animated pivot, and anything
        // but Right gets the left arm's pose.
        var clip = new AnimationClip(weapon + arm + "Attack", AttackSeconds);
        var side = arm == HandsContent.Right ? 1f : -1f;
        var rest = HandsContent.RestPosition(side);
        var euler = HandsContent.RestEuler(side);
        // Turns are added to the rest angles. For swords the strike is (30, −35, −25) on the right
        // arm and (30, 35, 25) on the left.
        var (windUp, strike) = SwingOf(weapon, side);
        clip.Position(arm)
            .Add(0, rest)
            .Add(0.1f, rest + new Vector3(0.03f * side, 0.06f, -0.06f))
            .Add(ThrowMoment, rest + new Vector3(-0.05f * side, 0.0f, 0.12f))
            .Add(AttackSeconds, rest)
            .Smooth();
        clip.Rotation(arm)
            .Add(0, euler)
            .Add(0.1f, euler + windUp)
            .Add(ThrowMoment, euler + strike)
            .Add(AttackSeconds, euler)
            .Smooth();
        HoldStill(clip, arm == HandsContent.Right ? HandsContent.Left : HandsContent.Right, AttackSeconds);

        clip.AddEvent(0.02f, "EmitTrails", "True");
        clip.AddEvent(0.06f, "PlayClip", 0);
        // The spell kind travels as a plain int, so the numbering of the kinds is part of what the
        // event's receiver relies on.
        clip.AddEvent(ThrowMoment, "CastSpell", (int)SpellTemplates.KindOf(weapon, super: false));
        if (weapon == Weapons.Tonfas) clip.AddEvent(ThrowMoment, "PlayImpactParticle");
        if (weapon == Weapons.Claws) clip.AddEvent(ThrowMoment, "ClawSparks");
        // Falls before the clip's end at 0.5, so the trails are switched off within the clip that
        // switched them on.
        clip.AddEvent(0.4f, "EmitTrails", "False");
        return clip;
    }

    /// <summary>Both arms rise, gather and strike together, throwing the super spell.</summary>
    public static AnimationClip Special(Weapons weapon)
    {
        var clip = new AnimationClip(weapon + "Special", SpecialSeconds);
        for (var s = 0; s < Sides.Length; s++)
        {
            var side = s == 0 ? 1f : -1f;
            var rest = HandsContent.RestPosition(side);
            var euler = HandsContent.RestEuler(side);
            // After the strike the arms ease back only slightly by 0.62, from 0.16 to 0.12 along
            // z, then return to rest over the last 0.28 seconds.
            clip.Position(Sides[s])
                .Add(0, rest)
                .Add(0.32f, rest + new Vector3(0.05f * side, 0.1f, -0.08f))
                .Add(SpecialThrowMoment, rest + new Vector3(-0.07f * side, -0.02f, 0.16f))
                .Add(0.62f, rest + new Vector3(-0.05f * side, -0.01f, 0.12f))
                .Add(SpecialSeconds, rest)
                .Smooth();
            clip.Rotation(Sides[s])
                .Add(0, euler)
                .Add(0.32f, euler + new Vector3(-55, 18 * side, 10 * side))
                .Add(SpecialThrowMoment, euler + new Vector3(28, -22 * side, -8 * side))
                .Add(0.62f, euler + new Vector3(20, -14 * side, -4 * side))
                .Add(SpecialSeconds, euler)
                .Smooth();
        }
        clip.AddEvent(0.05f, "PlayClip", 1);
        clip.AddEvent(0.3f, "EmitTrails", "True");
        clip.AddEvent(SpecialThrowMoment, "CastSpell", (int)SpellTemplates.KindOf(weapon, super: true));
        // Sent for every weapon here, whereas Attack sends it for tonfas only.
        clip.AddEvent(SpecialThrowMoment, "PlayImpactParticle");
        if (weapon == Weapons.Claws) clip.AddEvent(SpecialThrowMoment, "ClawSparks");
        clip.AddEvent(0.75f, "EmitTrails", "False");
        return clip;
    }

    // The blow of each weapon: swords and claws slash across, glaives are flung forward, tonfas jab.
    private static (Vector3 WindUp, Vector3 Strike) SwingOf(Weapons weapon, float side) => weapon switch
    {
        Weapons.Swords => (new Vector3(-45, 25 * side, 20 * side), new Vector3(30, -35 * side, -25 * side)),
        Weapons.Glaives => (new Vector3(-35, 30 * side, 0), new Vector3(15, -20 * side, 0)),
        Weapons.Tonfas => (new Vector3(-20, 10 * side, 0), new Vector3(12, -8 * side, 0)),
        _ => (new Vector3(-35, 30 * side, 15 * side), new Vector3(25, -40 * side, -20 * side)),
    };

    /// <summary>
    /// Pins an arm at rest with two equal keys, at 0 and at the given time. Pass the clip's full
    /// length so that the hold covers all of it.
    /// </summary>
    private static void HoldStill(AnimationClip clip, string arm, float seconds)
    {
        var side = arm == HandsContent.Right ? 1f : -1f;
        clip.Position(arm).Add(0, HandsContent.RestPosition(side)).Add(seconds, HandsContent.RestPosition(side));
        clip.Rotation(arm).Add(0, HandsContent.RestEuler(side)).Add(seconds, HandsContent.RestEuler(side));
    }
}
