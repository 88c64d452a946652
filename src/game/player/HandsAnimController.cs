using Duskhand.Platform.Audio;
using Duskhand.Platform.Particles;

namespace TALMOR.Duskhand;

/// <summary>
/// The receiver of the hands' animation events: it turns a spell index into throws (a single spell, the glaive's fan
/// of five, the tonfa's low throw, the claw's alternating slashes) and drives the trails, sounds, impact particle and
/// claw sparks.
/// </summary>
public class HandsAnimController : Behaviour
{
    private const float ThrowReach = 1.1f;
    private const float SparksSeconds = 1.5f;

    private static readonly float[] FanOffsets = { 10f, 5f, 0f, -5f, -10f };
    // The two slashes differ by how the claw is rolled about the line it flies along. Their full turns, as first
    // drawn for another model, pitched the claw 80 degrees up or down, so a claw throw never met anyone at eye height:
    // only the roll is kept, and every slash flies where the hands look.
    private const float SlashARoll = 347.064f;
    private const float SlashBRoll = 180f;

    // Set in the scene.
    internal RibbonTrail?[] meleeWeaponTrails = [];
    internal AudioSource?[] sounds = [];
    internal ParticleSystem? impactParticle;
    internal SceneObject?[] clawSparks = [];

    /// <summary>Position in the claw's three-step slash cycle.</summary>
    [NonSerialized] internal int count;

    public int ClawCycle => count;

    protected override void OnFirstFrame() => SetTrails(false);

    /// <summary>Throws the pattern of spell kind <paramref name="spellIndex"/>; an index outside 0 to 7 throws nothing.</summary>
    public void CastSpell(int spellIndex)
    {
        if (spellIndex is < 0 or > 7) return;
        var caster = SpellCaster.Instance!;
        var kind = (Spells)spellIndex;
        var hands = Transform;
        var origin = hands.Position + hands.Forward * ThrowReach;
        switch (kind)
        {
            case Spells.Glaive:
                var yaw = hands.EulerAngles.Y;
                for (var i = 0; i < FanOffsets.Length; i++) caster.CastSpell(kind, origin, Rotations.Euler(0, yaw + FanOffsets[i], 0));
                break;
            case Spells.Tonfa:
            case Spells.SuperTonfa:
                caster.CastSpell(kind, origin - hands.Up, hands.Rotation);
                break;
            case Spells.Claw:
                caster.CastSpell(kind, origin, NextSlash(hands.EulerAngles));
                break;
            default:
                caster.CastSpell(kind, origin, hands.Rotation);
                break;
        }
    }

    /// <summary>
    /// Where the next throw of <paramref name="kind"/> starts and the way it flies (for the glaive's fan, its middle
    /// spell), exactly as <see cref="CastSpell"/> would throw it now; nothing changes.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) AimOf(Spells kind)
    {
        var hands = Transform;
        var origin = hands.Position + hands.Forward * ThrowReach;
        var rotation = kind switch
        {
            Spells.Glaive => Rotations.Euler(0, hands.EulerAngles.Y, 0),
            Spells.Claw => SlashAt(count, hands.EulerAngles),
            _ => hands.Rotation,
        };
        if (kind is Spells.Tonfa or Spells.SuperTonfa) origin -= hands.Up;
        return (origin, Vector3.Transform(Vector3.UnitZ, rotation));
    }

    // Slash A, B, A, then the cycle starts again.
    private Quaternion NextSlash(Vector3 euler)
    {
        var rotation = SlashAt(count, euler);
        count++;
        if (count == 3) count = 0;
        return rotation;
    }

    private static Quaternion SlashAt(int step, Vector3 euler) => step switch
    {
        0 or 2 => Rotations.Euler(euler.X, euler.Y, euler.Z + SlashARoll),
        1 => Rotations.Euler(euler.X, euler.Y, euler.Z + SlashBRoll),
        _ => Quaternion.Identity,
    };

    /// <summary>Switches every trail on or off; <paramref name="state"/> is "True" or "False".</summary>
    public void EmitTrails(string state) => SetTrails(bool.Parse(state));

    private void SetTrails(bool emitting)
    {
        for (var i = 0; i < meleeWeaponTrails.Length; i++)
        {
            var trail = meleeWeaponTrails[i];
            if (trail.IsLive()) trail.Emitting = emitting;
        }
    }

    /// <summary>Plays sound <paramref name="clipIndex"/> from its start.</summary>
    public void PlayClip(int clipIndex)
    {
        var sound = sounds[clipIndex];
        if (sound.IsLive()) sound.Play();
    }

    /// <summary>Plays the impact particle, when there is one, and the sound on its object.</summary>
    public void PlayImpactParticle()
    {
        if (!impactParticle.IsLive()) return;
        // A burst still fading restarts, so every blow shows its own.
        impactParticle.Stop();
        impactParticle.Play();
        var sound = impactParticle.Get<AudioSource>();
        if (sound.IsLive()) sound.Play();
    }

    /// <summary>Shows both claw sparks for 1.5 seconds.</summary>
    public void ClawSparks()
    {
        SetSparks(true);
        CallLater(nameof(DisableClawSparks), SparksSeconds);
    }

    [CalledByName]
    public void DisableClawSparks() => SetSparks(false);

    private void SetSparks(bool shown)
    {
        for (var i = 0; i < 2 && i < clawSparks.Length; i++)
        {
            var spark = clawSparks[i];
            if (spark.IsLive()) spark.SetActive(shown);
        }
    }
}
