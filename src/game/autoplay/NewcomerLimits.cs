namespace TALMOR.Duskhand;

/// <summary>
/// The limits of a person new to the game, which the newcomer bot plays under. They are fixed: when a newcomer loses,
/// the game is what gets tuned, never these.
/// </summary>
public static class NewcomerLimits
{
    /// <summary>Seconds between first seeing an enemy and acting on it.</summary>
    public const float ReactionSeconds = 0.3f;

    /// <summary>Seconds an enemy gone from view is still remembered where it was last seen.</summary>
    public const float MemorySeconds = 3f;

    /// <summary>Fastest turn, in degrees per second.</summary>
    public const float MaxTurnRate = 240f;

    /// <summary>How fast the turning may change, in degrees per second per second: a wrist does not snap.</summary>
    public const float MaxTurnAcceleration = 1440f;

    /// <summary>Spread (one standard deviation) of each throw's aim error, in degrees.</summary>
    public const float AimSpreadDegrees = 1.5f;

    /// <summary>Most key presses in a second.</summary>
    public const float MaxPressesPerSecond = 4f;

    /// <summary>Width over height of the view the newcomer sees through: the desktop window's default shape.</summary>
    public const float ViewAspect = 16f / 9f;
}

/// <summary>Keeps a turning rate within the newcomer's top speed and the limit on how fast it may change.</summary>
public sealed class TurnLimiter
{
    /// <summary>The rate fed last, in degrees per second.</summary>
    public float Rate { get; private set; }

    /// <summary>The rate to feed this frame, as near <paramref name="wanted"/> as the limits allow.</summary>
    public float Next(float wanted, float seconds)
    {
        wanted = Math.Clamp(wanted, -NewcomerLimits.MaxTurnRate, NewcomerLimits.MaxTurnRate);
        var step = NewcomerLimits.MaxTurnAcceleration * Math.Max(seconds, 0f);
        Rate = Math.Clamp(wanted, Rate - step, Rate + step);
        return Rate;
    }

    public void Reset() => Rate = 0;
}

/// <summary>Lets presses through no oftener than the newcomer's limit.</summary>
public sealed class PressPacer
{
    private double _last = double.NegativeInfinity;

    public bool CanPress(double now) => now - _last >= 1.0 / NewcomerLimits.MaxPressesPerSecond - 1e-9;

    public void Pressed(double now) => _last = now;
}

/// <summary>Each throw's aim error, drawn from a normal distribution by the run's seed.</summary>
public sealed class AimScatter
{
    private readonly Random _random;

    public AimScatter(Random random) => _random = random;

    /// <summary>An error in degrees, positive to the right.</summary>
    public float NextDegrees()
    {
        // Box–Muller: two uniform draws make one normal one; 1 − u keeps the logarithm finite.
        var u = 1.0 - _random.NextDouble();
        var v = _random.NextDouble();
        var normal = Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v);
        return (float)(normal * NewcomerLimits.AimSpreadDegrees);
    }
}
