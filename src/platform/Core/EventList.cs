namespace Duskhand.Platform;

/// <summary>One entry of an event list: an operation called by name on a target, with its argument.</summary>
[Serializable]
public sealed class EventBinding
{
    public EngineObject? Target;
    public string Method = "";
    public EventArgument Argument;
}

/// <summary>
/// An event list as set up in a scene: bound operations (by target and name) followed by code listeners, invoked in order.
/// A target that is a scene object answers "SetActive" itself and passes any other name to all its behaviours.
/// </summary>
[Serializable]
public sealed class EventList
{
    public List<EventBinding> Bindings = new();

    [NonSerialized] private List<Action>? _listeners;

    public int Count => Bindings.Count + (_listeners?.Count ?? 0);

    public EventList Add(EngineObject target, string method, EventArgument argument = default)
    {
        Bindings.Add(new EventBinding { Target = target, Method = method, Argument = argument });
        // Resolved now, while the scene is built, so the first press in play compiles nothing.
        if (target is Behaviour behaviour) MethodCalls.Prepare(behaviour, method, argument.Kind);
        else if (target is SceneObject obj) MethodCalls.Prepare(obj, method, argument.Kind);
        return this;
    }

    public void AddListener(Action listener) => (_listeners ??= new List<Action>()).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke()
    {
        for (var i = 0; i < Bindings.Count; i++)
        {
            var binding = Bindings[i];
            switch (binding.Target)
            {
                case Behaviour b when b.IsLive():
                    if (!MethodCalls.TryCall(b, binding.Method, binding.Argument))
                        Log.Warning($"Event target {b.GetType().Name} has no operation {binding.Method}.");
                    break;
                case SceneObject obj when obj.IsLive():
                    if (binding.Method == "SetActive") obj.SetActive(binding.Argument.Bool);
                    else MethodCalls.CallOnObject(obj, binding.Method, binding.Argument);
                    break;
            }
        }
        if (_listeners is null) return;
        for (var i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
