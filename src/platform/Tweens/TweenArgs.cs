using System.Numerics;

namespace Duskhand.Platform.Tweens;

/// <summary>
/// A tween request's parameters under text keys, matched regardless of letter case: "position", "scale", "amount",
/// "x", "y", "z", "time", "delay", "easetype", "looptype", "islocal", "oncomplete", "oncompletetarget",
/// "oncompleteparams", "onupdate", "onupdatetarget", "from", "to", "pitch", "volume", "ignoretimescale".
/// Numbers may be whole, single or double; ease and loop types a number, the enum or its name; targets a scene object
/// or a component; a position or scale a vector, or a transform or object whose world position is read at the request.
/// Building one allocates; the tween it starts does not.
/// </summary>
public sealed class TweenArgs
{
    private readonly List<KeyValuePair<string, object?>> _pairs = new();

    /// <summary>From alternating keys and values: <c>TweenArgs.Of("position", p, "time", 0.25f)</c>.</summary>
    public static TweenArgs Of(params object?[] keysAndValues)
    {
        if (keysAndValues.Length % 2 != 0) throw new ArgumentException("Tween parameters come in key and value pairs.", nameof(keysAndValues));
        var args = new TweenArgs();
        for (var i = 0; i < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is not string key) throw new ArgumentException($"Tween parameter {i / 2} has no text key.", nameof(keysAndValues));
            args.Set(key, keysAndValues[i + 1]);
        }
        return args;
    }

    /// <summary>Sets a parameter; a later value under the same key (in any letter case) replaces the earlier.</summary>
    public TweenArgs Set(string key, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        for (var i = 0; i < _pairs.Count; i++)
        {
            if (!string.Equals(_pairs[i].Key, key, StringComparison.OrdinalIgnoreCase)) continue;
            _pairs[i] = new KeyValuePair<string, object?>(key, value);
            return this;
        }
        _pairs.Add(new KeyValuePair<string, object?>(key, value));
        return this;
    }

    public bool Has(string key) => IndexOf(key) >= 0;

    internal float Time => Number("time") ?? 1f;

    internal TweenOptions Options(string kind, params string[] kindKeys)
    {
        WarnAboutUnknownKeys(kind, kindKeys);
        var options = new TweenOptions
        {
            Delay = Number("delay") ?? 0f,
            Ease = Enum<EaseType>("easetype"),
            Loop = Enum<LoopType>("looptype") ?? LoopType.None,
            IgnoreTimeScale = Bool("ignoretimescale") ?? false,
            IsLocal = Bool("islocal") ?? false,
            OnComplete = Text("oncomplete"),
            OnCompleteTarget = Target("oncompletetarget"),
            OnUpdate = Text("onupdate"),
            OnUpdateTarget = Target("onupdatetarget"),
        };
        if (IndexOf("oncompleteparams") is var p and >= 0)
            options.OnCompleteArgument = _pairs[p].Value is EventArgument argument ? argument : EventArgument.Of(_pairs[p].Value);
        return options;
    }

    /// <summary>
    /// The vector under <paramref name="key"/>, with "x", "y" and "z" overriding its parts; the axes given are
    /// reported so a move or scale leaves the others alone. Parts not given are 0.
    /// </summary>
    internal Vector3 Vector(string key, out TweenAxes axes)
    {
        axes = 0;
        var v = Vector3.Zero;
        if (IndexOf(key) is var i and >= 0)
        {
            if (ToVector(_pairs[i].Value) is { } given)
            {
                v = given;
                axes = TweenAxes.All;
            }
            else
            {
                WrongType(key, "a vector, a transform or a scene object");
            }
        }
        if (Number("x") is { } x) (v.X, axes) = (x, axes | TweenAxes.X);
        if (Number("y") is { } y) (v.Y, axes) = (y, axes | TweenAxes.Y);
        if (Number("z") is { } z) (v.Z, axes) = (z, axes | TweenAxes.Z);
        return v;
    }

    internal float? Number(string key)
    {
        var i = IndexOf(key);
        if (i < 0) return null;
        switch (_pairs[i].Value)
        {
            case float f: return f;
            case double d: return (float)d;
            case int n: return n;
            case long l: return l;
            case decimal m: return (float)m;
            case short s: return s;
            case byte b: return b;
            default:
                WrongType(key, "a number");
                return null;
        }
    }

    private bool? Bool(string key)
    {
        var i = IndexOf(key);
        if (i < 0) return null;
        if (_pairs[i].Value is bool b) return b;
        WrongType(key, "true or false");
        return null;
    }

    private string? Text(string key)
    {
        var i = IndexOf(key);
        if (i < 0) return null;
        if (_pairs[i].Value is string s) return s;
        WrongType(key, "an operation name");
        return null;
    }

    private SceneObject? Target(string key)
    {
        var i = IndexOf(key);
        if (i < 0) return null;
        switch (_pairs[i].Value)
        {
            case SceneObject obj: return obj;
            case Component c: return c.Owner;
            default:
                WrongType(key, "a scene object");
                return null;
        }
    }

    private T? Enum<T>(string key) where T : struct, Enum
    {
        var i = IndexOf(key);
        if (i < 0) return null;
        switch (_pairs[i].Value)
        {
            case T value: return value;
            case int n when System.Enum.IsDefined(typeof(T), n): return (T)(object)n;
            case string s when System.Enum.TryParse<T>(s, true, out var parsed) && System.Enum.IsDefined(parsed): return parsed;
            default:
                WrongType(key, $"a {typeof(T).Name} number or name");
                return null;
        }
    }

    private static Vector3? ToVector(object? value) => value switch
    {
        Vector3 v => v,
        Transform t => t.Position,
        SceneObject o => o.Transform.Position,
        _ => null,
    };

    private int IndexOf(string key)
    {
        for (var i = 0; i < _pairs.Count; i++)
            if (string.Equals(_pairs[i].Key, key, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    private static readonly string[] CommonKeys =
        ["time", "delay", "easetype", "looptype", "ignoretimescale", "oncomplete", "oncompletetarget", "oncompleteparams", "onupdate", "onupdatetarget"];

    private void WarnAboutUnknownKeys(string kind, string[] kindKeys)
    {
        foreach (var pair in _pairs)
        {
            if (Contains(CommonKeys, pair.Key) || Contains(kindKeys, pair.Key)) continue;
            Log.Warning($"A {kind} tween has no parameter '{pair.Key}'; it is ignored.");
        }
    }

    private static bool Contains(string[] keys, string key)
    {
        foreach (var k in keys)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private void WrongType(string key, string expected) =>
        Log.Warning($"The tween parameter '{key}' should be {expected}, not {_pairs[IndexOf(key)].Value?.GetType().Name ?? "nothing"}; it is ignored.");
}
