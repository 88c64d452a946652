namespace Duskhand.Platform.Animation;

/// <summary>What a condition of a transition asks of its parameter.</summary>
public enum ConditionTest
{
    /// <summary>A bool is true, or a trigger is set (a trigger is reset when the transition is taken).</summary>
    IsTrue,
    IsFalse,
    Equals,
    NotEquals,
    Greater,
    Less,
}

/// <summary>One test of a parameter against a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionTest Test, float Threshold);

/// <summary>
/// A move from one state (or from any state) to another, taken in the first frame in which all its conditions hold
/// and, with an exit time, the state has played that far. It cross-fades over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private float _duration;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        _controller = controller;
        From = from;
        To = to ?? throw new ArgumentNullException(nameof(to));
    }

    /// <summary>The state left; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Cross-fade time in seconds; 0 switches at once.</summary>
    public float Duration => _duration;

    public bool HasExitTime { get; private set; }

    /// <summary>With <see cref="HasExitTime"/>: the normalised time (1 = one pass) the source state must have reached.</summary>
    public float ExitTime { get; private set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal int[] ParameterIndexes = [];

    public AnimatorTransition When(string parameter, ConditionTest test, float threshold = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, test, threshold));
        _controller.Changed();
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionTest.IsTrue);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionTest.IsFalse);

    /// <summary>The trigger is set; taking the transition resets it.</summary>
    public AnimatorTransition WhenTriggered(string trigger) => When(trigger, ConditionTest.IsTrue);

    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, ConditionTest.Equals, value);

    public AnimatorTransition WhenNotEquals(string parameter, int value) => When(parameter, ConditionTest.NotEquals, value);

    public AnimatorTransition WhenGreater(string parameter, float value) => When(parameter, ConditionTest.Greater, value);

    public AnimatorTransition WhenLess(string parameter, float value) => When(parameter, ConditionTest.Less, value);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is zero or more.");
        HasExitTime = true;
        ExitTime = normalizedTime;
        _controller.Changed();
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        _duration = float.IsFinite(seconds) && seconds >= 0 ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A transition lasts zero or more seconds.");
        _controller.Changed();
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf()
    {
        CanTransitionToSelf = true;
        _controller.Changed();
        return this;
    }

    internal void Resolve()
    {
        ParameterIndexes = new int[_conditions.Count];
        for (var i = 0; i < _conditions.Count; i++)
            ParameterIndexes[i] = _controller.ResolveParameter(_conditions[i].Parameter, $"a transition to '{To.Name}'");
    }

    public override string ToString() => $"{From?.Name ?? "(any state)"} -> {To.Name}";
}
