using System.Numerics;

namespace Duskhand.Platform;

/// <summary>The engine's one seedable source of random numbers.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        _random = new Random(seed);
    }

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        var unit = (float)(_random.Next(0, (1 << 24) + 1)) / (1 << 24);
        return min + (max - min) * Math.Min(unit, 1f);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point inside (or on) the unit sphere, evenly spread.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}

/// <summary>Shortcuts to the running engine's random numbers.</summary>
public static class Rng
{
    public static int Range(int min, int maxExclusive) => Engine.Require.Random.Range(min, maxExclusive);

    public static float Range(float min, float max) => Engine.Require.Random.Range(min, max);

    public static float Value => Engine.Require.Random.Value;

    public static Vector3 InsideUnitSphere => Engine.Require.Random.InsideUnitSphere();

    public static Vector2 InsideUnitCircle => Engine.Require.Random.InsideUnitCircle();
}
