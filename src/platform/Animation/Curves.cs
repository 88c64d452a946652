using System.Numerics;

namespace Duskhand.Platform.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight from one key to the next.</summary>
    Linear,

    /// <summary>Eases out of each key and into the next (no overshoot).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>
/// Values at times (seconds), evaluated between keys by <see cref="Interpolation"/>; before the first key it holds the
/// first value, after the last the last value.
/// </summary>
public abstract class KeyedCurve<TValue, TSelf> where TValue : struct where TSelf : KeyedCurve<TValue, TSelf>
{
    private readonly List<float> _times = new();
    private readonly List<TValue> _values = new();

    public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Linear;

    public int KeyCount => _times.Count;

    /// <summary>Time of the last key, 0 without keys.</summary>
    public float LastTime => _times.Count == 0 ? 0 : _times[^1];

    public float TimeAt(int key) => _times[key];

    public TValue ValueAt(int key) => _values[key];

    /// <summary>Adds a key; a key at the same time as an existing one replaces it.</summary>
    public TSelf Add(float time, TValue value)
    {
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time is a finite number of seconds.");
        var index = _times.Count;
        while (index > 0 && _times[index - 1] > time) index--;
        if (index > 0 && _times[index - 1] == time)
        {
            _values[index - 1] = value;
        }
        else
        {
            _times.Insert(index, time);
            _values.Insert(index, value);
        }
        return (TSelf)this;
    }

    public TSelf Smooth()
    {
        Interpolation = CurveInterpolation.Smooth;
        return (TSelf)this;
    }

    public TValue Evaluate(float time)
    {
        var count = _times.Count;
        if (count == 0) return default;
        if (time <= _times[0]) return _values[0];
        if (time >= _times[count - 1]) return _values[count - 1];
        var lo = 0;
        var hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_times[mid] <= time) lo = mid;
            else hi = mid;
        }
        var u = (time - _times[lo]) / (_times[hi] - _times[lo]);
        switch (Interpolation)
        {
            case CurveInterpolation.Step:
                return _values[lo];
            case CurveInterpolation.Smooth:
                u = u * u * (3f - 2f * u);
                break;
        }
        return Blend(_values[lo], _values[hi], u);
    }

    protected abstract TValue Blend(TValue a, TValue b, float t);
}

/// <summary>A curve of one number (a fill amount, an alpha, a root yaw in degrees).</summary>
public sealed class FloatCurve : KeyedCurve<float, FloatCurve>
{
    protected override float Blend(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A curve of a position or a scale.</summary>
public sealed class Vector3Curve : KeyedCurve<Vector3, Vector3Curve>
{
    protected override Vector3 Blend(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
}

/// <summary>A curve of a rotation; keys may be given as Euler angles in degrees, and turn the short way between keys.</summary>
public sealed class RotationCurve : KeyedCurve<Quaternion, RotationCurve>
{
    public RotationCurve Add(float time, Vector3 eulerDegrees) => Add(time, Rotations.Euler(eulerDegrees));

    protected override Quaternion Blend(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
}
