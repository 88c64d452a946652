namespace Duskhand.Platform.Animation;

/// <summary>The playback of one clip of a <see cref="LegacyAnimation"/>: its own speed and time, per animated object.</summary>
public sealed class LegacyAnimationState
{
    private float _speed = 1f;
    private float _time;

    internal LegacyAnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds one pass of the clip lasts at speed 1.</summary>
    public float Length => Clip.Length;

    /// <summary>Playback speed (1 = normal, 0.2 = a 1-second clip takes 5 seconds).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip's speed is zero or more.");
    }

    /// <summary>Seconds into the clip. Setting it moves playback there without calling the events skipped; events at the new time itself are still called.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip's time is zero or more seconds.");
            Unwrapped = value;
            IncludeStart = true;
            StartedFrame = Engine.Current?.Time.FrameCount ?? -1;
        }
    }

    /// <summary><see cref="Time"/> divided by <see cref="Length"/>.</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? _time / Length : 0f;
        set => Time = value * Length;
    }

    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds played since the last start or time change, counting on across loops.</summary>
    internal double Unwrapped;

    internal bool IncludeStart = true;

    /// <summary>The frame in which playback started or its time was set; that frame shows the time as it is, without advancing.</summary>
    internal long StartedFrame = -1;

    internal int ClipSlot;

    internal void Advance(double seconds)
    {
        Unwrapped += seconds;
        var length = (double)Clip.Length;
        _time = (float)(Clip.Looping && length > 0 ? Unwrapped - Math.Floor(Unwrapped / length) * length : Math.Min(Unwrapped, length));
    }

    internal void Rewind()
    {
        _time = 0;
        Unwrapped = 0;
        IncludeStart = true;
    }

    public override string ToString() => Name;
}
