namespace TALMOR;

/// <summary>Random numbers from the engine's seeded source, and digit counting.</summary>
public static class Helper
{
    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public static int RandomInt(int min, int max) => Rng.Range(min, max);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float RandomFloat(float min, float max) => Rng.Range(min, max);

    /// <summary>Decimal digits of the magnitude of <paramref name="val"/>; 0 has none.</summary>
    public static int DigitCount(int val)
    {
        var magnitude = Math.Abs((long)val);
        var digits = 0;
        while (magnitude > 0)
        {
            magnitude /= 10;
            digits++;
        }
        return digits;
    }
}
