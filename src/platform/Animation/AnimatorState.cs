namespace Duskhand.Platform.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: one clip, or a blend of two clips by a float parameter.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorStateBehaviour> _behaviours = new();
    private float _speed = 1f;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _controller = controller;
        Name = name;
        Id = AnimatorIds.Of(name);
        Clip = clip;
    }

    public string Name { get; }
    public int Id { get; }

    internal AnimatorController Controller => _controller;

    /// <summary>The clip played (the low end of a blend).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>The high end of a blend; null for a one-clip state.</summary>
    public AnimationClip? BlendClip { get; private set; }

    public string? BlendParameter { get; private set; }
    public float LowThreshold { get; private set; }
    public float HighThreshold { get; private set; }

    /// <summary>Playback speed of the state, multiplied with the animator's.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A state's speed is zero or more.");
        }
    }

    public IReadOnlyList<AnimatorStateBehaviour> Behaviours => _behaviours;

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    internal List<AnimatorTransition> TransitionList { get; } = new();

    internal int Index;
    internal int ClipSlot = -1;
    internal int BlendClipSlot = -1;
    internal int BlendParameterIndex = -1;

    public AnimatorState AddBehaviour(AnimatorStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }

    internal void SetBlend(string parameter, float lowThreshold, AnimationClip high, float highThreshold)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (!(highThreshold > lowThreshold)) throw new ArgumentException("A blend's high threshold lies above its low threshold.", nameof(highThreshold));
        BlendParameter = parameter;
        LowThreshold = lowThreshold;
        BlendClip = high ?? throw new ArgumentNullException(nameof(high));
        HighThreshold = highThreshold;
        _controller.Changed();
    }

    /// <summary>Share of the high clip for a blend-parameter value, 0 to 1.</summary>
    internal float BlendWeight(float value) =>
        BlendClip is null ? 0f : Math.Clamp((value - LowThreshold) / (HighThreshold - LowThreshold), 0f, 1f);

    /// <summary>Seconds one pass lasts at the given blend weight; never zero, so normalised time always moves.</summary>
    internal float Length(float blendWeight)
    {
        var low = Clip?.Length ?? 1f;
        var length = BlendClip is null ? low : low + (BlendClip.Length - low) * blendWeight;
        return MathF.Max(length, 1e-4f);
    }

    public override string ToString() => Name;
}
