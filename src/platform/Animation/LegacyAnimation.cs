namespace Duskhand.Platform.Animation;

/// <summary>
/// Plays named clips directly, one at a time, on its object's hierarchy: no controller, no parameters. With
/// <see cref="PlayAutomatically"/> it plays its default clip each time it becomes active and enabled. A clip that is not
/// looping holds its last pose when it ends, stops and rewinds. Advanced in the engine's after-frame hook in game time.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IAnimationPlayer
{
    private List<AnimationClip> _clips = new();
    private List<string> _names = new();
    private AnimationClip? _defaultClip;

    /// <summary>Plays the default clip whenever the component becomes active and enabled.</summary>
    public bool PlayAutomatically = true;

    /// <summary>Seconds short of the end that still count as the end, so summed frame times do not cost a frame.</summary>
    private const double EndTolerance = 1e-5;

    [NonSerialized] private readonly PoseBinding _binding = new();
    [NonSerialized] private List<LegacyAnimationState>? _states;
    [NonSerialized] private int _boundClipVersions = -1;

    /// <summary>The clip <see cref="Play()"/> plays; setting it also adds it under its own name.</summary>
    public AnimationClip? DefaultClip
    {
        get => _defaultClip;
        set
        {
            _defaultClip = value;
            if (value is not null && !_clips.Contains(value)) AddClip(value, value.Name);
        }
    }

    public int ClipCount => _clips.Count;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            var states = States;
            for (var i = 0; i < states.Count; i++)
                if (states[i].IsPlaying) return true;
            return false;
        }
    }

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public LegacyAnimationState? this[string name]
    {
        get
        {
            var states = States;
            for (var i = 0; i < states.Count; i++)
                if (states[i].Name == name) return states[i];
            return null;
        }
    }

    /// <summary>Adds a clip under <paramref name="name"/> (its own name when null); an existing name is replaced.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var index = _names.IndexOf(name);
        if (index >= 0)
        {
            _clips[index] = clip;
            if (_states is not null) _states[index] = new LegacyAnimationState(name, clip) { ClipSlot = index };
        }
        else
        {
            _clips.Add(clip);
            _names.Add(name);
            _states?.Add(new LegacyAnimationState(name, clip) { ClipSlot = _clips.Count - 1 });
        }
    }

    /// <summary>Finds the animated objects again by their paths (after children were added, renamed or moved).</summary>
    public void Rebind() => _boundClipVersions = -1;

    public bool IsPlayingClip(string name) => this[name]?.IsPlaying ?? false;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => _defaultClip is not null && Play(NameOf(_defaultClip));

    /// <summary>
    /// Plays the named clip from its current time (0 unless set, or after it ended or was stopped) and stops the others;
    /// a clip already playing carries on. False when there is no clip of that name.
    /// </summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            Log.Warning($"The animation on '{Owner.Name}' has no clip '{name}'.");
            return false;
        }
        var states = States;
        for (var i = 0; i < states.Count; i++)
            if (!ReferenceEquals(states[i], state)) Stop(states[i]);
        if (state.IsPlaying) return true;
        state.IsPlaying = true;
        state.StartedFrame = OwnerEngine?.Time.FrameCount ?? 0;
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the pose stays as it is.</summary>
    public void Stop()
    {
        var states = States;
        for (var i = 0; i < states.Count; i++) Stop(states[i]);
    }

    public void Stop(string name)
    {
        if (this[name] is { } state) Stop(state);
    }

    protected override void OnEnabled()
    {
        if (OwnerEngine is { } engine) AnimationSystem.Of(engine).Add(this);
        if (PlayAutomatically && _defaultClip is not null) Play();
    }

    protected override void OnDisabled() => OwnerEngine?.FindSystem<AnimationSystem>()?.Remove(this);

    void IAnimationPlayer.Step(float deltaTime)
    {
        var states = States;
        BindClips();
        var frame = OwnerEngine?.Time.FrameCount ?? 0;
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (!state.IsPlaying) continue;
            var from = state.Unwrapped;
            if (state.StartedFrame != frame) state.Advance((double)deltaTime * state.Speed);
            var ended = !state.Clip.Looping && state.Unwrapped >= state.Clip.Length - EndTolerance;

            _binding.Begin();
            _binding.Accumulate(state.ClipSlot, state.Time, 1f);
            _binding.Apply();

            var includeStart = state.IncludeStart;
            state.IncludeStart = false;
            var to = ended ? Math.Max(state.Unwrapped, state.Clip.Length) : state.Unwrapped;
            if (!ClipEvents.Fire(state.Clip, this, from, to, includeStart)) return;
            // An event may have restarted or moved the clip; only a clip left as it was ends here.
            if (ended && state.IsPlaying && state.Unwrapped >= state.Clip.Length - EndTolerance) Stop(state);
        }
    }

    private void BindClips()
    {
        var clipVersions = 0;
        for (var i = 0; i < _clips.Count; i++) clipVersions += _clips[i].Version;
        if (clipVersions == _boundClipVersions) return;
        _binding.Bind(Transform, _clips);
        _boundClipVersions = clipVersions;
    }

    // Its states and bindings are made before its object is first switched on, so showing it in play allocates nothing.
    internal override void Prepare()
    {
        _ = States;
        BindClips();
        ClipEvents.Prepare(Owner, _clips);
    }

    private List<LegacyAnimationState> States
    {
        get
        {
            if (_states is not null) return _states;
            _states = new List<LegacyAnimationState>(_clips.Count);
            for (var i = 0; i < _clips.Count; i++) _states.Add(new LegacyAnimationState(_names[i], _clips[i]) { ClipSlot = i });
            return _states;
        }
    }

    private string NameOf(AnimationClip clip)
    {
        var index = _clips.IndexOf(clip);
        return index >= 0 ? _names[index] : clip.Name;
    }

    private static void Stop(LegacyAnimationState state)
    {
        state.IsPlaying = false;
        state.Rewind();
    }
}
