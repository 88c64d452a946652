namespace Duskhand.Platform.Animation;

public sealed partial class Animator
{
    private struct ParameterValue
    {
        public int Id;
        public float Value;

        /// <summary>Rate of change kept between damped sets.</summary>
        public float Velocity;
    }

    [NonSerialized] private ParameterValue[] _values = [];
    [NonSerialized] private HashSet<int>? _reportedMissing;

    public void SetFloat(string name, float value) => Write(IndexOf(AnimatorIds.Of(name), name), value);

    public void SetFloat(int id, float value) => Write(IndexOf(id, null), value);

    /// <summary>
    /// Moves the float towards <paramref name="value"/> as a critically damped spring that would take about
    /// <paramref name="dampTime"/> seconds to settle, over one step of <paramref name="deltaTime"/> seconds; it never
    /// overshoots. A damp time of 0 sets the value at once.
    /// </summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloatDamped(IndexOf(id, null), value, dampTime, deltaTime);

    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloatDamped(IndexOf(AnimatorIds.Of(name), name), value, dampTime, deltaTime);

    public float GetFloat(string name) => Read(IndexOf(AnimatorIds.Of(name), name));

    public float GetFloat(int id) => Read(IndexOf(id, null));

    public void SetInt(string name, int value) => Write(IndexOf(AnimatorIds.Of(name), name), value);

    public void SetInt(int id, int value) => Write(IndexOf(id, null), value);

    public int GetInt(string name) => (int)Read(IndexOf(AnimatorIds.Of(name), name));

    public int GetInt(int id) => (int)Read(IndexOf(id, null));

    public void SetBool(string name, bool value) => Write(IndexOf(AnimatorIds.Of(name), name), value ? 1 : 0);

    public void SetBool(int id, bool value) => Write(IndexOf(id, null), value ? 1 : 0);

    public bool GetBool(string name) => Read(IndexOf(AnimatorIds.Of(name), name)) != 0;

    public bool GetBool(int id) => Read(IndexOf(id, null)) != 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Write(IndexOf(AnimatorIds.Of(name), name), 1);

    public void SetTrigger(int id) => Write(IndexOf(id, null), 1);

    public void ResetTrigger(string name) => Write(IndexOf(AnimatorIds.Of(name), name), 0);

    public void ResetTrigger(int id) => Write(IndexOf(id, null), 0);

    /// <summary>True when the controller has a parameter with this id.</summary>
    public bool HasParameter(int id)
    {
        PrepareParameters();
        for (var i = 0; i < _values.Length; i++)
            if (_values[i].Id == id) return true;
        return false;
    }

    private void Write(int index, float value)
    {
        if (index < 0) return;
        _values[index].Value = value;
        _values[index].Velocity = 0;
    }

    private void SetFloatDamped(int index, float target, float dampTime, float deltaTime)
    {
        if (index < 0) return;
        ref var p = ref _values[index];
        if (dampTime <= 0)
        {
            p.Value = target;
            p.Velocity = 0;
            return;
        }
        if (deltaTime <= 0) return;
        // Critically damped spring, solved exactly enough for any step size by a Padé approximation of the decay.
        var omega = 2f / dampTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = p.Value - target;
        var temp = (p.Velocity + omega * change) * deltaTime;
        p.Velocity = (p.Velocity - omega * temp) * decay;
        var next = target + (change + temp) * decay;
        if ((target - p.Value > 0) == (next > target))
        {
            next = target;
            p.Velocity = 0;
        }
        p.Value = next;
    }

    private float Read(int index) => index < 0 ? 0 : _values[index].Value;

    private int IndexOf(int id, string? name)
    {
        PrepareParameters();
        for (var i = 0; i < _values.Length; i++)
            if (_values[i].Id == id) return i;
        if (_controller is not null && (_reportedMissing ??= new HashSet<int>()).Add(id))
            Log.Warning($"The animator on '{Owner.Name}' has no parameter {(name is null ? $"with id {id}" : $"'{name}'")}.");
        return -1;
    }

    private void PrepareParameters()
    {
        var controller = _controller;
        if (controller is null)
        {
            _values = [];
            return;
        }
        if (!ReferenceEquals(controller, _boundController) || controller.Version != _boundVersion) BindController(controller);
    }

    /// <summary>Makes the value table match the controller, keeping the values of parameters that stay.</summary>
    private void BindParameters(AnimatorController controller)
    {
        var parameters = controller.Parameters;
        var values = new ParameterValue[parameters.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var id = parameters[i].Id;
            values[i] = new ParameterValue { Id = id, Value = parameters[i].DefaultValue };
            if (ReferenceEquals(controller, _boundController))
                foreach (var old in _values)
                    if (old.Id == id) values[i].Value = old.Value;
        }
        _values = values;
    }

    private void ResetTriggers()
    {
        if (_controller is not { } controller || _values.Length != controller.Parameters.Count) return;
        for (var i = 0; i < _values.Length; i++)
            if (controller.Parameters[i].Kind == AnimatorParameterKind.Trigger) _values[i].Value = 0;
    }
}
