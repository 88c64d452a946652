using System.Numerics;

namespace Duskhand.Desktop.Input;

/// <summary>How the mouse turns the player while it is captured.</summary>
internal readonly record struct LookSettings(float Sensitivity, bool InvertHorizontal)
{
    public static readonly LookSettings Default = new(1f, false);
}

/// <summary>
/// The "Mouse X" rate of the desktop's turning: Q/E and the right stick ramp from a slow turn (a tap nudges a few
/// degrees) to a fast one while held; the captured mouse turns by a fixed angle per pixel of motion. Values are on the
/// scale the player's turning reads: degrees per second divided by <see cref="PlayerTurnFactor"/>.
/// </summary>
internal sealed class TurnInput
{
    /// <summary>The player's turning factor: "Mouse X" × this = degrees per second.</summary>
    public const float PlayerTurnFactor = 7f;

    /// <summary>Degrees per second as a key or a full stick starts to turn, and after the ramp.</summary>
    public const float SlowDegreesPerSecond = 45f;
    public const float FastDegreesPerSecond = 240f;

    /// <summary>Held this long the turn stays slow; by <see cref="RampEndSeconds"/> it is fast.</summary>
    public const float RampStartSeconds = 0.1f;
    public const float RampEndSeconds = 0.45f;

    /// <summary>Degrees of turn per pixel of mouse motion at sensitivity 1.</summary>
    public const float DegreesPerPixel = 0.15f;

    private const float StickDeadZone = 0.15f;

    private float _heldSeconds;
    private int _heldSign;

    /// <summary>
    /// This frame's "Mouse X": <paramref name="keys"/> is −1, 0 or 1 from Q/E, <paramref name="stick"/> the right
    /// stick's deflection, <paramref name="mouseDelta"/> the captured mouse's motion in pixels (zero when not captured).
    /// </summary>
    public float Next(float keys, float stick, Vector2 mouseDelta, float frameSeconds, LookSettings look)
    {
        var held = Math.Clamp(keys + Shaped(stick), -1f, 1f);
        var sign = Math.Sign(held);
        if (sign == 0 || sign != _heldSign) _heldSeconds = 0;
        else _heldSeconds += frameSeconds;
        _heldSign = sign;
        var degreesPerSecond = held * Ramp(_heldSeconds);

        if (frameSeconds > 0 && mouseDelta.X != 0)
        {
            var degrees = mouseDelta.X * DegreesPerPixel * look.Sensitivity * (look.InvertHorizontal ? -1f : 1f);
            degreesPerSecond += degrees / frameSeconds;
        }
        return degreesPerSecond / PlayerTurnFactor;
    }

    /// <summary>The turning speed after holding for <paramref name="seconds"/>: slow, then eased up to fast.</summary>
    public static float Ramp(float seconds)
    {
        var t = Math.Clamp((seconds - RampStartSeconds) / (RampEndSeconds - RampStartSeconds), 0f, 1f);
        var eased = t * t * (3 - 2 * t);
        return SlowDegreesPerSecond + (FastDegreesPerSecond - SlowDegreesPerSecond) * eased;
    }

    // Squared past the dead zone: small deflections aim finely, a full one turns at the key's rate.
    private static float Shaped(float stick)
    {
        var magnitude = MathF.Abs(stick);
        if (magnitude < StickDeadZone) return 0f;
        var t = (magnitude - StickDeadZone) / (1 - StickDeadZone);
        return MathF.Sign(stick) * t * t;
    }
}
