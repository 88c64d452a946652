namespace Duskhand.Platform.Animation;

public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition resets when it is taken because of it.</summary>
    Trigger,
}

/// <summary>A named value an animator's transitions and blends read.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterKind kind, float defaultValue)
    {
        Name = name;
        Id = AnimatorIds.Of(name);
        Kind = kind;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Id { get; }
    public AnimatorParameterKind Kind { get; }

    /// <summary>The starting value: the number itself, or 0/1 for bools and triggers.</summary>
    public float DefaultValue { get; }
}

/// <summary>
/// States, transitions and parameters that animators play. A controller is an asset: every animator (and every copy
/// of an object) that uses it shares it, while each animator keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();
    private readonly List<AnimationClip> _clips = new();
    private AnimatorState? _defaultState;
    private bool _prepared;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            _defaultState = value;
            Changed();
        }
    }

    /// <summary>Changes with every edit, so animators know to bind again.</summary>
    internal int Version { get; private set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterKind.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterKind.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterKind.Bool, defaultValue ? 1 : 0);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0);

    /// <summary>Adds a state that plays <paramref name="clip"/> (none: a state that only passes time).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) is not null) throw new ArgumentException($"The controller '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, clip);
        _states.Add(state);
        Changed();
        return state;
    }

    /// <summary>
    /// Adds a state that blends two clips by the float <paramref name="parameter"/>: all <paramref name="low"/> at or
    /// below <paramref name="lowThreshold"/>, all <paramref name="high"/> at or above <paramref name="highThreshold"/>,
    /// mixed linearly between. Both clips keep the same normalised time.
    /// </summary>
    public AnimatorState AddBlendState(string name, string parameter, AnimationClip low, float lowThreshold, AnimationClip high, float highThreshold)
    {
        var state = AddState(name, low);
        state.SetBlend(parameter, lowThreshold, high, highThreshold);
        return state;
    }

    /// <summary>Adds a transition from <paramref name="from"/> to <paramref name="to"/>; give it conditions, an exit time and a duration.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        Own(from);
        Own(to);
        var transition = new AnimatorTransition(this, from, to);
        from.TransitionList.Add(transition);
        Changed();
        return transition;
    }

    /// <summary>Adds a transition tried from every state, before the current state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        Own(to);
        var transition = new AnimatorTransition(this, null, to);
        _anyStateTransitions.Add(transition);
        Changed();
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    internal int IndexOfParameter(int id)
    {
        for (var i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Id == id) return i;
        return -1;
    }

    /// <summary>Every clip the states play, each once; the index is what a state's clip slots refer to.</summary>
    internal IReadOnlyList<AnimationClip> Clips
    {
        get
        {
            Prepare();
            return _clips;
        }
    }

    /// <summary>Sum of the clips' versions: changes when any clip gains a track.</summary>
    internal int ClipVersions()
    {
        var sum = 0;
        for (var i = 0; i < _clips.Count; i++) sum += _clips[i].Version;
        return sum;
    }

    /// <summary>Resolves names to indexes once after edits: parameters of conditions and blends, clips of states.</summary>
    internal void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        _clips.Clear();
        for (var i = 0; i < _states.Count; i++)
        {
            var state = _states[i];
            state.Index = i;
            state.ClipSlot = ClipSlot(state.Clip);
            state.BlendClipSlot = ClipSlot(state.BlendClip);
            state.BlendParameterIndex = state.BlendParameter is null ? -1 : ResolveParameter(state.BlendParameter, $"the blend of state '{state.Name}'");
            foreach (var t in state.TransitionList) t.Resolve();
        }
        foreach (var t in _anyStateTransitions) t.Resolve();
    }

    internal int ResolveParameter(string name, string user)
    {
        var index = IndexOfParameter(AnimatorIds.Of(name));
        if (index < 0) Log.Error($"Animator controller '{Name}' has no parameter '{name}' for {user}.");
        return index;
    }

    internal void Changed()
    {
        _prepared = false;
        Version++;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var id = AnimatorIds.Of(name);
        if (IndexOfParameter(id) >= 0) throw new ArgumentException($"The controller '{Name}' already has a parameter '{name}'.", nameof(name));
        _parameters.Add(new AnimatorParameter(name, kind, defaultValue));
        Changed();
        return this;
    }

    private void Own(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!ReferenceEquals(state.Controller, this))
            throw new ArgumentException($"The state '{state.Name}' belongs to another controller than '{Name}'.", nameof(state));
    }

    private int ClipSlot(AnimationClip? clip)
    {
        if (clip is null) return -1;
        var index = _clips.IndexOf(clip);
        if (index >= 0) return index;
        _clips.Add(clip);
        return _clips.Count - 1;
    }
}
