using System.Collections;
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;

namespace Platform.Tests.Animation;

/// <summary>Receives animation events and writes down what arrived and when.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<(string Name, string Argument, long Frame, float Time)> Calls = new();

    public string Sequence => string.Concat(Calls.Select(c => c.Name));

    public void CastSpell(int spellIndex) => Record(nameof(CastSpell), spellIndex.ToString());

    public void EmitTrails(bool state) => Record(nameof(EmitTrails), state.ToString());

    public void A() => Record("A", "");

    public void B() => Record("B", "");

    public void End() => Record("End", "");

    private void Record(string name, string argument) => Calls.Add((name, argument, GameTime.FrameCount, GameTime.Time));
}

/// <summary>Holds a parameter for exactly one frame, the way the player's attack does.</summary>
public sealed class OneFramePulse : Behaviour
{
    public Animator? Target;

    /// <summary>Set between frames; the pulse starts in the next frame's per-frame step, as a button press would.</summary>
    public string? Requested;

    protected override void OnFrame()
    {
        if (Requested is null) return;
        StartRoutine(PulseRoutine(Requested));
        Requested = null;
    }

    private IEnumerator PulseRoutine(string kind)
    {
        switch (kind)
        {
            case "int": Target!.SetInt(AttackId, 1); break;
            case "bool": Target!.SetBool(AttackId, true); break;
            default: Target!.SetTrigger(AttackId); break;
        }
        yield return null;
        if (kind == "int") Target!.SetInt(AttackId, 0);
        if (kind == "bool") Target!.SetBool(AttackId, false);
    }

    public static readonly int AttackId = AnimatorIds.Of("Attack");
}

/// <summary>A component with one animatable number, as a fill amount would be.</summary>
public sealed class Gauge : Behaviour, IAnimatable
{
    public float Fill;

    public int FindAnimatedProperty(string property) => property == "Fill" ? 0 : -1;

    public float GetAnimatedProperty(int slot) => Fill;

    public void SetAnimatedProperty(int slot, float value) => Fill = value;
}

internal static class Clips
{
    /// <summary>A clip that holds the local x position of its object at <paramref name="x"/>.</summary>
    public static AnimationClip HoldX(string name, float x, float length = 1f, bool looping = true)
    {
        var clip = new AnimationClip(name, length, looping);
        clip.Position().Add(0, new Vector3(x, 0, 0)).Add(length, new Vector3(x, 0, 0));
        return clip;
    }
}
