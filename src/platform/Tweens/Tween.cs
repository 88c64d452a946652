using System.Numerics;

namespace Duskhand.Platform.Tweens;

/// <summary>
/// Requests tweens on scene objects. Each kind has a typed form and a keyed form (<see cref="TweenArgs"/>) that maps
/// onto it one to one: "time" is the duration in seconds (1 when not given), the rest goes into <see cref="TweenOptions"/>.
/// Tweens run in game time (real time with "ignoretimescale"); several may run on one object at once.
/// </summary>
public static class Tween
{
    /// <summary>Moves to a world position (a local one with <see cref="TweenOptions.IsLocal"/>).</summary>
    public static TweenHandle MoveTo(SceneObject target, Vector3 position, float time, in TweenOptions options = default) =>
        Vectors(TweenKind.MoveTo, target, position, time, options);

    /// <summary>Keys: "position" (a vector, transform or object), "x", "y", "z", "islocal" and the common ones.</summary>
    public static TweenHandle MoveTo(SceneObject target, TweenArgs args)
    {
        var options = args.Options("move", "position", "x", "y", "z", "islocal");
        var position = args.Vector("position", out var axes);
        options.Axes ??= axes == 0 ? TweenAxes.All : axes;
        return MoveTo(target, position, args.Time, options);
    }

    /// <summary>Scales the local scale to <paramref name="scale"/>.</summary>
    public static TweenHandle ScaleTo(SceneObject target, Vector3 scale, float time, in TweenOptions options = default) =>
        Vectors(TweenKind.ScaleTo, target, scale, time, options);

    /// <summary>Keys: "scale", "x", "y", "z" (axes not given keep their scale) and the common ones.</summary>
    public static TweenHandle ScaleTo(SceneObject target, TweenArgs args)
    {
        var options = args.Options("scale", "scale", "x", "y", "z");
        var scale = args.Vector("scale", out var axes);
        options.Axes ??= axes == 0 ? TweenAxes.All : axes;
        return ScaleTo(target, scale, args.Time, options);
    }

    /// <summary>Jolts the position by random offsets within ± <paramref name="amount"/> that fade to nothing; ends exactly where it started.</summary>
    public static TweenHandle ShakePosition(SceneObject target, Vector3 amount, float time, in TweenOptions options = default) =>
        Vectors(TweenKind.ShakePosition, target, amount, time, options);

    /// <summary>Keys: "amount", "x", "y", "z", "islocal" and the common ones.</summary>
    public static TweenHandle ShakePosition(SceneObject target, TweenArgs args) =>
        ShakePosition(target, args.Vector("amount", out _), args.Time, args.Options("position shake", "amount", "x", "y", "z", "islocal"));

    /// <summary>Jolts the local scale by random offsets within ± <paramref name="amount"/> that fade to nothing; ends exactly where it started.</summary>
    public static TweenHandle ShakeScale(SceneObject target, Vector3 amount, float time, in TweenOptions options = default) =>
        Vectors(TweenKind.ShakeScale, target, amount, time, options);

    /// <summary>Keys: "amount", "x", "y", "z" and the common ones.</summary>
    public static TweenHandle ShakeScale(SceneObject target, TweenArgs args) =>
        ShakeScale(target, args.Vector("amount", out _), args.Time, args.Options("scale shake", "amount", "x", "y", "z"));

    /// <summary>Swings the local scale out by <paramref name="amount"/> and back in a dying oscillation; ends exactly where it started.</summary>
    public static TweenHandle PunchScale(SceneObject target, Vector3 amount, float time, in TweenOptions options = default) =>
        Vectors(TweenKind.PunchScale, target, amount, time, options);

    /// <summary>Keys: "amount", "x", "y", "z" and the common ones.</summary>
    public static TweenHandle PunchScale(SceneObject target, TweenArgs args) =>
        PunchScale(target, args.Vector("amount", out _), args.Time, args.Options("scale punch", "amount", "x", "y", "z"));

    /// <summary>
    /// Runs a number from <paramref name="from"/> to <paramref name="to"/>, passing it to <see cref="TweenOptions.OnUpdate"/>
    /// after every step (the last step passes <paramref name="to"/> exactly). The tween lives on <paramref name="target"/>.
    /// </summary>
    public static TweenHandle ValueTo(SceneObject target, float from, float to, float time, in TweenOptions options = default)
    {
        var system = SystemOf(target);
        var r = system.Rent(TweenKind.Value, target, time, options);
        r.FromValue = from;
        r.ToValue = to;
        r.Current = from;
        return system.Begin(r);
    }

    /// <summary>Keys: "from", "to" and the common ones ("onupdate" receives the value).</summary>
    public static TweenHandle ValueTo(SceneObject target, TweenArgs args) =>
        ValueTo(target, args.Number("from") ?? 0f, args.Number("to") ?? 0f, args.Time, args.Options("value", "from", "to"));

    /// <summary>Changes the pitch and/or volume of the audio source on <paramref name="target"/> (an <see cref="ITweenableAudio"/>).</summary>
    public static TweenHandle AudioTo(SceneObject target, float? pitch, float? volume, float time, in TweenOptions options = default)
    {
        var system = SystemOf(target);
        var r = system.Rent(TweenKind.Audio, target, time, options);
        r.HasPitch = pitch.HasValue;
        r.PitchTo = pitch ?? 0;
        r.HasVolume = volume.HasValue;
        r.VolumeTo = volume ?? 0;
        return system.Begin(r);
    }

    /// <summary>Keys: "pitch", "volume" and the common ones.</summary>
    public static TweenHandle AudioTo(SceneObject target, TweenArgs args) =>
        AudioTo(target, args.Number("pitch"), args.Number("volume"), args.Time, args.Options("audio", "pitch", "volume"));

    /// <summary>Ends every tween on <paramref name="target"/> where it is, without callbacks; returns how many.</summary>
    public static int Stop(SceneObject target) => target.IsLive() ? SystemOf(target).StopAll(target) : 0;

    private static TweenHandle Vectors(TweenKind kind, SceneObject target, Vector3 value, float time, in TweenOptions options)
    {
        var system = SystemOf(target);
        var r = system.Rent(kind, target, time, options);
        r.To = value;
        return system.Begin(r);
    }

    private static TweenSystem SystemOf(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Of(target.OwnerEngine ?? Engine.Require);
    }
}
