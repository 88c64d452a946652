namespace Duskhand.Platform;

/// <summary>
/// An object in a scene (or a template kept for copying) with a transform, a tag, a layer,
/// an active switch and components. Structural changes made during a step apply at once;
/// destruction is queued to the end of the frame.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;

    /// <summary>Creates an active root object in the scene being built, or else in the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, Engine.Require.Scenes.SceneForNewObjects)
    {
    }

    /// <summary>Creates an active object as the last child of <paramref name="parent"/>, in the parent's scene.</summary>
    public SceneObject(string name, SceneObject parent) : this(name, parent.Scene)
    {
        Transform.SetParent(parent.Transform, false);
    }

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        OwnerEngine = Engine.Current;
        Transform = new Transform();
        Transform.AttachTo(this);
        Components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
        ActiveInHierarchy = true;
    }

    /// <summary>A template: an object outside every scene that gets no life steps and is found by no search; copy it with Instantiate.</summary>
    public static SceneObject Template(string name) => new(name, (Scene?)null);

    /// <summary>A template child of another template.</summary>
    public static SceneObject Template(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, (Scene?)null);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public Transform Transform { get; }

    /// <summary>The scene this object is in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Layer 0–31, used by physics masks and the collision matrix.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            for (var i = 0; i < Components.Count; i++) Components[i].LayerChanged();
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True when this object takes part in the frame loop: active in a scene that is running.</summary>
    internal bool IsRunning => ActiveInHierarchy && Scene is { IsRunning: true } && !Destroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        var parentActive = Transform.Parent is null || Transform.Parent.Owner.ActiveInHierarchy;
        var nowActive = active && parentActive;
        if (nowActive == ActiveInHierarchy) return;
        if (OwnerEngine is { } engine) engine.Lifecycle.SetHierarchyActive(this, nowActive);
        else ActiveInHierarchy = nowActive;
    }

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        return Add(CopyTable.Create(type)
            ?? throw new ArgumentException($"{type.FullName} has no parameterless constructor to make it with.", nameof(type)));
    }

    private Component Add(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("A scene object has exactly one transform.");
        component.AttachTo(this);
        Components.Add(component);
        if (IsRunning) OwnerEngine!.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (a class or an interface) on this object.</summary>
    public T? Get<T>() where T : class
    {
        var list = Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T found && !list[i].Destroyed) return found;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        var list = Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T found && !list[i].Destroyed) results.Add(found);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        if (!includeInactive && IsTemplate && !ActiveSelf) return null;
        var own = Get<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends the components of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        GetAll(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.GetAllInChildren(results, includeInactive);
    }

    public T[] GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetAllInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetInParents<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Owner.ActiveSelf) continue;
            var found = t.Owner.Get<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Queues this object, its components and its descendants for destruction at the end of the frame.</summary>
    public void Destroy() => Objects.Destroy(this);
}
