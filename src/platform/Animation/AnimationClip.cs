using System.Numerics;

namespace Duskhand.Platform.Animation;

/// <summary>An operation called by name, with zero or one argument, when playback reaches <see cref="Time"/> seconds of a clip.</summary>
public readonly record struct AnimationEvent(float Time, string Function, EventArgument Argument);

internal enum TrackChannel
{
    Position,
    Rotation,
    Scale,
    Property,
}

/// <summary>One animated value of one object of the hierarchy, addressed by its child path from the animated object.</summary>
internal sealed class ClipTrack
{
    public ClipTrack(string path, TrackChannel channel, string? property)
    {
        Path = path;
        Channel = channel;
        Property = property;
    }

    public string Path { get; }
    public TrackChannel Channel { get; }
    public string? Property { get; }
    public Vector3Curve? Vectors;
    public RotationCurve? Rotations;
    public FloatCurve? Floats;
}

/// <summary>
/// A piece of animation: a length, looping or not, curves for the local position, rotation and scale of objects in the
/// animated hierarchy (addressed by child path, "" being the animated object itself, "Arm/Hand" a grandchild), curves
/// of named properties that components expose through <see cref="IAnimatable"/>, an optional root-motion curve, and
/// events. A clip is an asset: every animator that plays it shares it, so change it only while building content.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    /// <param name="name">The name a legacy animation plays it by.</param>
    /// <param name="length">Seconds one pass lasts.</param>
    /// <param name="looping">Whether playback starts over at the end instead of holding the last pose.</param>
    public AnimationClip(string name, float length, bool looping = false)
    {
        Name = name;
        Length = length;
        Looping = looping;
    }

    /// <summary>Seconds one pass lasts.</summary>
    public float Length
    {
        get => _length;
        set => _length = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip lasts zero or more seconds.");
    }

    public bool Looping { get; set; }

    /// <summary>The events in time order (events at the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The animated object's own displacement in its local axes since the start of the pass; null without root motion.</summary>
    public Vector3Curve? RootPositionCurve { get; private set; }

    /// <summary>The animated object's turn about its up axis, in degrees since the start of the pass; null without root turning.</summary>
    public FloatCurve? RootYawCurve { get; private set; }

    internal List<ClipTrack> Tracks { get; } = new();

    /// <summary>Changes whenever a track is added, so players know to bind again.</summary>
    internal int Version { get; private set; }

    /// <summary>The local-position curve of the object at <paramref name="path"/>, made on first use.</summary>
    public Vector3Curve Position(string path = "") => Track(path, TrackChannel.Position, null).Vectors ??= new Vector3Curve();

    /// <summary>The local-rotation curve of the object at <paramref name="path"/>, made on first use.</summary>
    public RotationCurve Rotation(string path = "") => Track(path, TrackChannel.Rotation, null).Rotations ??= new RotationCurve();

    /// <summary>The local-scale curve of the object at <paramref name="path"/>, made on first use.</summary>
    public Vector3Curve Scale(string path = "") => Track(path, TrackChannel.Scale, null).Vectors ??= new Vector3Curve();

    /// <summary>The curve of the property named <paramref name="property"/> of a component at <paramref name="path"/> that implements <see cref="IAnimatable"/>.</summary>
    public FloatCurve Property(string path, string property)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        return Track(path, TrackChannel.Property, property).Floats ??= new FloatCurve();
    }

    /// <summary>The root-motion displacement curve (local axes of the animated object), made on first use.</summary>
    public Vector3Curve RootPosition() => RootPositionCurve ??= new Vector3Curve();

    /// <summary>The root-motion turn curve (degrees about the up axis), made on first use.</summary>
    public FloatCurve RootYaw() => RootYawCurve ??= new FloatCurve();

    public bool HasRootMotion => RootPositionCurve is { KeyCount: > 0 } || RootYawCurve is { KeyCount: > 0 };

    /// <summary>Adds an event at <paramref name="time"/> seconds (0 to <see cref="Length"/>).</summary>
    public AnimationClip AddEvent(float time, string function, EventArgument argument = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(function);
        if (!(time >= 0 && time <= Length))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"An event of '{Name}' lies between 0 and {Length} seconds.");
        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > time) index--;
        _events.Insert(index, new AnimationEvent(time, function, argument));
        return this;
    }

    private ClipTrack Track(string path, TrackChannel channel, string? property)
    {
        path ??= "";
        foreach (var t in Tracks)
            if (t.Channel == channel && t.Path == path && t.Property == property) return t;
        var track = new ClipTrack(path, channel, property);
        Tracks.Add(track);
        Version++;
        return track;
    }

    /// <summary>
    /// Root displacement between two unwrapped normalised times (1 = one pass) in the animated object's local axes;
    /// a looping clip adds a whole pass's displacement for every pass completed in between.
    /// </summary>
    internal void RootDelta(double fromNormalized, double toNormalized, out Vector3 position, out float yawDegrees)
    {
        position = RootPositionCurve is { KeyCount: > 0 } p ? RootAt(p, toNormalized) - RootAt(p, fromNormalized) : Vector3.Zero;
        yawDegrees = RootYawCurve is { KeyCount: > 0 } y ? YawAt(y, toNormalized) - YawAt(y, fromNormalized) : 0f;
    }

    private Vector3 RootAt(Vector3Curve curve, double normalized)
    {
        if (!Looping) return curve.Evaluate((float)(Math.Clamp(normalized, 0, 1) * Length));
        var pass = Math.Floor(normalized);
        var within = curve.Evaluate((float)((normalized - pass) * Length)) - curve.Evaluate(0);
        return (curve.Evaluate(Length) - curve.Evaluate(0)) * (float)pass + within;
    }

    private float YawAt(FloatCurve curve, double normalized)
    {
        if (!Looping) return curve.Evaluate((float)(Math.Clamp(normalized, 0, 1) * Length));
        var pass = Math.Floor(normalized);
        var within = curve.Evaluate((float)((normalized - pass) * Length)) - curve.Evaluate(0);
        return (curve.Evaluate(Length) - curve.Evaluate(0)) * (float)pass + within;
    }
}
