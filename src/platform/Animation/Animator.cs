using System.Numerics;

namespace Duskhand.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's hierarchy. Each frame (after routines) it takes at most
/// one transition, advances, applies the pose, hands root motion to the root-motion step of behaviours on its object
/// (or moves its transform when none takes it), then calls the clip events passed. A state entered in a frame starts
/// at time 0 in that frame. Switched off, it is frozen: no time, no events, no root motion. Deactivating the object
/// sends it back to the default state when it is activated again; parameters keep their values.
/// </summary>
public sealed partial class Animator : Behaviour, IAnimationPlayer
{
    private AnimatorController? _controller;
    private float _speed = 1f;

    /// <summary>Moves the transform by the clips' root motion when no behaviour on the object takes it.</summary>
    public bool ApplyRootMotion = true;

    private struct Playback
    {
        public int State;

        /// <summary>Normalised, unwrapped: 1 is one pass of the state.</summary>
        public double Time;

        /// <summary>Events at exactly the start time are still due.</summary>
        public bool IncludeStart;
    }

    [NonSerialized] private readonly PoseBinding _binding = new();
    [NonSerialized] private AnimatorController? _boundController;
    [NonSerialized] private int _boundVersion = -1;
    [NonSerialized] private int _boundClipVersions;
    [NonSerialized] private Playback _current = new() { State = -1 };
    [NonSerialized] private Playback _previous;
    [NonSerialized] private bool _fading;
    [NonSerialized] private float _fadeElapsed;
    [NonSerialized] private float _fadeDuration;
    [NonSerialized] private long _enteredFrame = -1;
    [NonSerialized] private bool _restartOnEnable;
    [NonSerialized] private Vector3 _deltaPosition;
    [NonSerialized] private Quaternion _deltaRotation = Quaternion.Identity;

    public AnimatorController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>Playback speed of the whole animator (1 = normal), multiplied with each state's.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed is zero or more.");
    }

    /// <summary>This frame's root displacement in world axes (valid in the root-motion step and after).</summary>
    public Vector3 DeltaPosition => _deltaPosition;

    /// <summary>This frame's root turn.</summary>
    public Quaternion DeltaRotation => _deltaRotation;

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>The state playing (the destination while a cross-fade runs), or null before the first frame.</summary>
    public AnimatorState? CurrentState =>
        _current.State >= 0 && _controller is { } c && _current.State < c.States.Count ? c.States[_current.State] : null;

    /// <summary>How far the current state has played: 1 per pass, counting on past 1.</summary>
    public float CurrentNormalizedTime => (float)_current.Time;

    public bool IsInTransition => _fading;

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>Jumps to the named state at its start, without a cross-fade; false when there is none.</summary>
    public bool Play(string stateName)
    {
        if (!Bind() || _controller!.FindState(stateName) is not { } state) return false;
        Enter(state.Index, 0, OwnerEngine?.Time.FrameCount ?? 0);
        return true;
    }

    /// <summary>Finds the animated objects again by their paths (after children were added, renamed or moved).</summary>
    public void Rebind() => _boundClipVersions = -1;

    // The clips' events are resolved before play, so the first strike or throw in a fight compiles nothing.
    internal override void Prepare() => PrepareEvents();

    private void PrepareEvents()
    {
        if (_eventsPreparedFor == Controller || Controller is not { } controller) return;
        ClipEvents.Prepare(Owner, controller.Clips);
        _eventsPreparedFor = controller;
    }

    [NonSerialized] private AnimatorController? _eventsPreparedFor;

    protected override void OnEnabled()
    {
        PrepareEvents();
        if (_restartOnEnable)
        {
            _restartOnEnable = false;
            _current = new Playback { State = -1 };
            _fading = false;
            ResetTriggers();
        }
        if (OwnerEngine is { } engine) AnimationSystem.Of(engine).Add(this);
    }

    protected override void OnDisabled()
    {
        OwnerEngine?.FindSystem<AnimationSystem>()?.Remove(this);
        if (!Owner.ActiveInHierarchy) _restartOnEnable = true;
    }

    void IAnimationPlayer.Step(float deltaTime)
    {
        if (!Bind()) return;
        var controller = _controller!;
        var frame = OwnerEngine?.Time.FrameCount ?? 0;
        // A parameter set in the very frame the animator starts is still seen: the default state may be left at once.
        if (_current.State < 0) Enter(controller.DefaultState!.Index, 0, frame);
        if (IsActiveAndEnabled) TryTransitions(controller, frame);
        if (!IsActiveAndEnabled) return;

        var step = _enteredFrame == frame ? 0f : deltaTime * _speed;
        var states = controller.States;
        var previousFrom = _previous.Time;
        var currentFrom = _current.Time;
        var weight = 1f;
        if (_fading)
        {
            _previous.Time += step * states[_previous.State].Speed / LengthOf(states[_previous.State]);
            _fadeElapsed += step;
            weight = _fadeDuration <= 0 ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        }
        _current.Time += step * states[_current.State].Speed / LengthOf(states[_current.State]);

        _binding.Begin();
        if (_fading && weight < 1f) Sample(states[_previous.State], _previous.Time, 1f - weight);
        Sample(states[_current.State], _current.Time, weight);
        _binding.Apply();

        TakeRootMotion(states, previousFrom, currentFrom, weight);
        if (!IsActiveAndEnabled) return;

        if (_fading && !FireEvents(states[_previous.State], ref _previous, previousFrom)) return;
        if (!FireEvents(states[_current.State], ref _current, currentFrom)) return;
        if (_fading && weight >= 1f) _fading = false;
    }

    private bool Bind()
    {
        var controller = _controller;
        if (controller is null) return false;
        if (!ReferenceEquals(controller, _boundController) || controller.Version != _boundVersion) BindController(controller);
        if (controller.States.Count == 0) return false;
        var clipVersions = controller.ClipVersions();
        if (clipVersions != _boundClipVersions)
        {
            _binding.Bind(Transform, controller.Clips);
            _boundClipVersions = clipVersions;
        }
        return true;
    }

    private void BindController(AnimatorController controller)
    {
        controller.Prepare();
        if (!ReferenceEquals(controller, _boundController))
        {
            _current = new Playback { State = -1 };
            _fading = false;
        }
        BindParameters(controller);
        _boundController = controller;
        _boundVersion = controller.Version;
        _boundClipVersions = -1;
    }

    private float LengthOf(AnimatorState state) => state.Length(BlendWeightOf(state));

    private float BlendWeightOf(AnimatorState state) =>
        state.BlendParameterIndex >= 0 ? state.BlendWeight(_values[state.BlendParameterIndex].Value) : 0f;

    private void Sample(AnimatorState state, double normalized, float weight)
    {
        if (weight <= 0) return;
        var blend = BlendWeightOf(state);
        if (state.Clip is { } low) _binding.Accumulate(state.ClipSlot, ClipTime(low, normalized), weight * (1f - blend));
        if (state.BlendClip is { } high) _binding.Accumulate(state.BlendClipSlot, ClipTime(high, normalized), weight * blend);
    }

    private static float ClipTime(AnimationClip clip, double normalized)
    {
        if (!clip.Looping) return (float)(Math.Min(normalized, 1.0) * clip.Length);
        return (float)((normalized - Math.Floor(normalized)) * clip.Length);
    }

    private void TakeRootMotion(IReadOnlyList<AnimatorState> states, double previousFrom, double currentFrom, float weight)
    {
        var local = Vector3.Zero;
        var yaw = 0f;
        if (_fading && weight < 1f) AddRootDelta(states[_previous.State], previousFrom, _previous.Time, 1f - weight, ref local, ref yaw);
        AddRootDelta(states[_current.State], currentFrom, _current.Time, weight, ref local, ref yaw);
        _deltaPosition = Vector3.Transform(local, Transform.Rotation);
        _deltaRotation = yaw == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Rotations.DegToRad);

        if (HandRootMotionToBehaviours() || !ApplyRootMotion) return;
        if (local != Vector3.Zero) Transform.Position += _deltaPosition;
        if (yaw != 0) Transform.Rotation = _deltaRotation * Transform.Rotation;
    }

    private void AddRootDelta(AnimatorState state, double from, double to, float weight, ref Vector3 local, ref float yaw)
    {
        if (weight <= 0 || to <= from) return;
        var blend = BlendWeightOf(state);
        if (state.Clip is { HasRootMotion: true } low)
        {
            low.RootDelta(from, to, out var p, out var y);
            local += p * (weight * (1f - blend));
            yaw += y * weight * (1f - blend);
        }
        if (state.BlendClip is { HasRootMotion: true } high)
        {
            high.RootDelta(from, to, out var p, out var y);
            local += p * (weight * blend);
            yaw += y * weight * blend;
        }
    }

    /// <summary>Runs the root-motion step of every active behaviour on this object that has one; true if any did.</summary>
    private bool HandRootMotionToBehaviours()
    {
        var any = false;
        var components = Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || ReferenceEquals(b, this) || !b.IsActiveAndEnabled) continue;
            if (!RootMotionReceivers.Takes(b.GetType())) continue;
            any = true;
            try
            {
                b.RunRootMotion();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name} on '{Owner.Name}' failed in its root-motion step");
            }
        }
        return any;
    }

    /// <summary>Fires the events passed by one state's playback; false when a call switched this animator off.</summary>
    private bool FireEvents(AnimatorState state, ref Playback playback, double from)
    {
        var includeStart = playback.IncludeStart;
        playback.IncludeStart = false;
        var clip = state.BlendClip is not null && BlendWeightOf(state) >= 0.5f ? state.BlendClip : state.Clip;
        if (clip is null || clip.Events.Count == 0) return true;
        return ClipEvents.Fire(clip, this, from * clip.Length, playback.Time * clip.Length, includeStart);
    }

    private void TryTransitions(AnimatorController controller, long frame)
    {
        var any = controller.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To.Index == _current.State && !t.CanTransitionToSelf) continue;
            if (!Ready(t)) continue;
            Take(t, frame);
            return;
        }
        var own = controller.States[_current.State].TransitionList;
        for (var i = 0; i < own.Count; i++)
        {
            if (!Ready(own[i])) continue;
            Take(own[i], frame);
            return;
        }
    }

    private bool Ready(AnimatorTransition t)
    {
        if (t.HasExitTime && _current.Time < t.ExitTime - 1e-6) return false;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var index = t.ParameterIndexes[i];
            if (index < 0) return false;
            var value = _values[index].Value;
            var threshold = conditions[i].Threshold;
            var holds = conditions[i].Test switch
            {
                ConditionTest.IsTrue => value != 0,
                ConditionTest.IsFalse => value == 0,
                ConditionTest.Equals => value == threshold,
                ConditionTest.NotEquals => value != threshold,
                ConditionTest.Greater => value > threshold,
                ConditionTest.Less => value < threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t, long frame)
    {
        var parameters = _controller!.Parameters;
        for (var i = 0; i < t.ParameterIndexes.Length; i++)
        {
            var index = t.ParameterIndexes[i];
            if (index >= 0 && parameters[index].Kind == AnimatorParameterKind.Trigger) _values[index].Value = 0;
        }
        Enter(t.To.Index, t.Duration, frame);
    }

    private void Enter(int stateIndex, float fadeSeconds, long frame)
    {
        var states = _controller!.States;
        if (_current.State >= 0)
        {
            NotifyBehaviours(states[_current.State], entered: false);
            if (fadeSeconds > 0)
            {
                _previous = _current;
                _fading = true;
                _fadeElapsed = 0;
                _fadeDuration = fadeSeconds;
            }
            else
            {
                _fading = false;
            }
        }
        _current = new Playback { State = stateIndex, Time = 0, IncludeStart = true };
        _enteredFrame = frame;
        NotifyBehaviours(states[stateIndex], entered: true);
    }

    private void NotifyBehaviours(AnimatorState state, bool entered)
    {
        var behaviours = state.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            try
            {
                if (entered) behaviours[i].OnStateEntered(this);
                else behaviours[i].OnStateLeft(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{behaviours[i].GetType().Name} of state '{state.Name}' on '{Owner.Name}' failed");
            }
        }
    }
}
