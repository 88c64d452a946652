/*
 * Maps a tween's elapsed fraction to a share of the way with pure arithmetic: nothing is stored
 * between calls, so the result depends on the arguments alone. Evaluate scales what Progress
 * returns onto a start and end value, and Progress picks the formula by ease, handing bounces to
 * BounceOut and the punch to Punch. Ease-out formulas are ease-in ones mirrored in time and value;
 * in-out ones join two half-size copies at the midpoint.
 */
namespace Duskhand.Platform.Tweens;

/// <summary>The easing curves: progress 0 → 1 shaped over time 0 → 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// The in-out back curve halves its result, so it needs a larger constant for its dip to stay
    /// near 10% of the way, as in the one-sided curves.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Progress multiplies this by 10t, so one oscillation lasts 0.3 of the time.
    /// </summary>
    private const float ElasticFrequency = 2f * MathF.PI / 3f;
    private const float ElasticInOutFrequency = 2f * MathF.PI / 4.5f;

    /// <summary>The value between <paramref name="start"/> and <paramref name="end"/> at time <paramref name="t"/> (0 to 1).</summary>
    public static float Evaluate(EaseType ease, float start, float end, float t) => start + (end - start) * Progress(ease, t);

    /// <summary>
    /// The share of the way covered at time <paramref name="t"/> (clamped to 0–1). Every curve runs from 0 to exactly 1,
    /// except <see cref="EaseType.Punch"/>, which returns to 0; back, elastic and spring curves overshoot in between.
    /// </summary>
    public static float Progress(EaseType ease, float t)
    {
        // The circular curves depend on this: beyond 1 their square roots would get a negative
        // argument and give NaN.
        t = Math.Clamp(t, 0f, 1f);
        // Time remaining; ease-out formulas use it where ease-in ones use t.
        var u = 1f - t;
        switch (ease)
        {
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1f - u * u;
            // The factor 2 makes both halves meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives
            // 0.875. Higher powers need 4, 8 and 16 for the same reason.
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * u * u;
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: return 1f - u * u * u;
            case EaseType.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u;
            case EaseType.EaseInQuart: return t * t * t * t;
            case EaseType.EaseOutQuart: return 1f - u * u * u * u;
            case EaseType.EaseInOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * u * u * u * u;
            case EaseType.EaseInQuint: return t * t * t * t * t;
            case EaseType.EaseOutQuint: return 1f - u * u * u * u * u;
            case EaseType.EaseInOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * u * u * u * u * u;
            case EaseType.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.EaseInOutSine: return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            // The power alone would start at 2^-10, about 0.001, instead of 0.
            case EaseType.EaseInExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case EaseType.EaseOutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseType.EaseInOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.EaseOutCirc: return MathF.Sqrt(1f - u * u);
            case EaseType.EaseInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (1f + MathF.Sqrt(1f - 4f * u * u)) / 2f;
            case EaseType.Linear: return t;
            // The cosine carries it past 1 at t = 1/6, to about 1.126 at t = 1/3; the factor u
            // makes it land on 1.
            case EaseType.Spring: return 1f - u * MathF.Exp(-5f * t) * MathF.Cos(3f * MathF.PI * t);
            case EaseType.EaseInBounce: return 1f - BounceOut(u);
            case EaseType.EaseOutBounce: return BounceOut(t);
            case EaseType.EaseInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            case EaseType.EaseInBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case EaseType.EaseOutBack: return 1f - u * u * ((BackOvershoot + 1f) * u - BackOvershoot);
            case EaseType.EaseInOutBack:
            {
                const float c = BackInOutOvershoot;
                if (t < 0.5f)
                {
                    var a = 2f * t;
                    return a * a * ((c + 1f) * a - c) / 2f;
                }
                var b = 2f * u;
                return 1f - b * b * ((c + 1f) * b - c) / 2f;
            }
            case EaseType.EaseInElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticFrequency);
            case EaseType.EaseOutElastic:
                // The end checks are needed because the sine isn't zero at t = 1: the formula
                // would stop about 0.0005 above 1.
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticFrequency) + 1f;
            case EaseType.EaseInOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? -MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutFrequency) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutFrequency) / 2f + 1f;
            case EaseType.Punch: return Punch(t);
            // A number outside the enum runs linearly rather than failing.
            default: return t;
        }
    }

    /// <summary>
    /// A damped swing: 0 at the start, out to 1 at 1/12 of the time (the widest point, a hair earlier, is under 1.01),
    /// back through 0 with ever smaller swings, 0 again at the end.
    /// </summary>
    public static float Punch(float t)
    {
        // Callers can come here without Progress's clamp; past 1 the squared fade would grow
        // again.
        if (t <= 0f || t >= 1f) return 0f;
        // Scaled to be 1 at t = 1/12, where the sine first peaks. At t = 0.25 it is about 0.82, so
        // the swing back reaches about -0.67.
        var fade = (1f - t) / (11f / 12f);
        return MathF.Sin(6f * MathF.PI * t) * fade * fade;
    }

    /// <summary>
    /// Four parabolas of the same steepness, each touching 1 where the next begins. As n equals d
    /// squared, the first gets there at t = 1/d.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            // Centres the arc on its lowest point, 0.75: t = 0.5 becomes about -0.045 and gives
            // 0.765625.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
