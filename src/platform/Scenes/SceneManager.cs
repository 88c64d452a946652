namespace Duskhand.Platform;

/// <summary>Builds a scene the way an editor would have saved it: creates its objects, components and field values.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// Scene names, the active scene and loading. A load replaces every loaded scene at the next frame boundary;
/// objects kept across loads stay. Creation steps of the new scene all run before any first-frame step.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<Action> _afterFirstLoad = new();
    private LoadOperation? _pending;
    private bool _firstLoadDone;
    private Scene? _building;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Survivors = new Scene("(kept across loads)") { IsRunning = true };
        Active = new Scene("(empty)") { IsRunning = true };
    }

    /// <summary>The scene that holds objects kept across loads.</summary>
    internal Scene Survivors { get; }

    public Scene Active { get; private set; }

    public string ActiveName => Active.Name;

    internal Scene SceneForNewObjects => _building ?? Active;

    /// <summary>Loaded scenes by index: the active one, then the survivors' scene (searched without allocating).</summary>
    internal Scene LoadedScene(int index) => index == 0 ? Active : Survivors;

    internal const int LoadedCount = 2;

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    /// <summary>The scene loaded instead when building another one fails (the game's menu); null stays on an empty scene.</summary>
    public string? FallbackScene { get; set; }

    /// <summary>Why the last load failed, until <see cref="TakeLastFailure"/> reads it (a scene shows it to the player).</summary>
    public string? LastFailure { get; private set; }

    /// <summary>The last failure's reason, once: reading it clears it.</summary>
    public string? TakeLastFailure()
    {
        var failure = LastFailure;
        LastFailure = null;
        return failure;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Hooks that run once, after the first scene's creation steps and before any first-frame step.</summary>
    public void RunAfterFirstSceneLoad(Action hook) => _afterFirstLoad.Add(hook);

    /// <summary>Loads a scene at the next frame boundary; an unknown name logs an error and leaves the current scene.</summary>
    public LoadOperation Load(string name)
    {
        var op = new LoadOperation(name);
        if (!_builders.ContainsKey(name))
        {
            LastFailure = $"Scene '{name}' couldn't be loaded because it is not registered.";
            Log.Error(LastFailure);
            op.Fail();
            return op;
        }
        _pending?.Fail();
        _pending = op;
        return op;
    }

    /// <summary>Same as <see cref="Load"/>; the operation reports done once the new scene is running.</summary>
    public LoadOperation LoadAsync(string name) => Load(name);

    /// <summary>Builds and starts a scene immediately (for the first scene and tests, outside a frame).</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is not { } op) return;
        _pending = null;
        var builder = _builders[op.SceneName];

        var old = Active;
        old.IsLoaded = false;
        _engine.Lifecycle.DestroySceneNow(old);

        var scene = new Scene(op.SceneName);
        Active = scene;
        _building = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            _building = null;
            FailBuilding(op, scene, e);
            return;
        }
        finally
        {
            _building = null;
        }
        scene.IsRunning = true;
        _engine.Lifecycle.StartScene(scene);
        _engine.NotifySceneLoaded(scene);

        if (!_firstLoadDone)
        {
            _firstLoadDone = true;
            foreach (var hook in _afterFirstLoad) hook();
        }
        op.Complete();
    }

    // A scene that fails half-way is torn down rather than left running in pieces; the fallback (the menu) takes its place.
    private void FailBuilding(LoadOperation op, Scene scene, Exception e)
    {
        LastFailure = $"Scene '{op.SceneName}' couldn't be built: {e.GetType().Name}: {e.Message}";
        Log.Error(LastFailure);
        scene.IsLoaded = false;
        _engine.Lifecycle.DestroySceneNow(scene);
        Active = new Scene("(empty)") { IsRunning = true };
        op.Fail();
        if (FallbackScene is { } fallback && fallback != op.SceneName && _builders.ContainsKey(fallback))
        {
            var failure = LastFailure;
            Load(fallback);
            ApplyPendingLoad();
            LastFailure = failure;
        }
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        if (root.Scene is null || ReferenceEquals(root.Scene, Survivors)) return;
        Objects.MoveToScene(root, Survivors);
    }
}

/// <summary>Anything a routine can wait on.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>A scene load in progress.</summary>
public sealed class LoadOperation : IWaitable
{
    internal LoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public bool Failed { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public event Action<LoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal void Fail()
    {
        Failed = true;
        IsDone = true;
    }
}
