namespace TALMOR;

/// <summary>State shared by every utility singleton: once the application has begun to quit, none hands out an instance.</summary>
public abstract class Singleton : Behaviour
{
    static Singleton() => StaticResets.Register(static () => Quitting = false);

    protected Singleton()
    {
    }

    private static bool _quitting;

    /// <summary>
    /// True once the application has begun to quit; it never goes back. The engine's own quit counts too, so the flag
    /// is set even when the only utility singleton is switched off and its quit step never runs.
    /// </summary>
    public static bool Quitting
    {
        get => _quitting || Engine.Current is { IsQuitting: true };
        private set => _quitting = value;
    }

    protected override void OnApplicationQuit() => Quitting = true;
}

/// <summary>
/// A behaviour reached through <see cref="Instance"/>: found in the loaded scenes, reduced to one when duplicates exist,
/// created when missing, and kept across scene loads when <see cref="_persistent"/> is set.
/// A subclass extends the creation step through <see cref="OnAwake"/>; one that overrides <c>OnCreate</c> itself
/// replaces the step, and then neither the persistence nor <see cref="OnAwake"/> applies.
/// </summary>
public abstract class Singleton<T> : Singleton where T : Singleton<T>
{
    private const string QuittingWarning = "[{0}<{1}>] Instance will not be returned because the application is quitting.";
    private const string DuplicatesWarning = "[{0}<{1}>] There should never be more than one {2} of type {3} in the scene, but {4} were found. The first instance found will be used, and all others will be destroyed.";
    private const string CreatingMessage = "[{0}<{1}>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.";
    private const string FormName = "Singleton";

    private static T? _instance;

    // Two first accesses at once must not create two instances.
    private static readonly System.Threading.Lock Lock = new();

    /// <summary>Set in the scene: the object survives scene loads.</summary>
    internal bool _persistent;

    static Singleton() => StaticResets.Register(static () => _instance = null);

    protected Singleton()
    {
    }

    /// <summary>The one instance of <typeparamref name="T"/>; none once the application is quitting.</summary>
    public static T? Instance
    {
        get
        {
            var typeName = typeof(T).FullName;
            if (Quitting)
            {
                Log.Warning(string.Format(QuittingWarning, FormName, typeName));
                return null;
            }
            lock (Lock)
            {
                if (_instance.IsLive()) return _instance;
                var found = new List<T>();
                Objects.FindAll(found);
                if (found.Count > 1)
                {
                    Log.Warning(string.Format(DuplicatesWarning, FormName, typeName, FormName, typeName, found.Count));
                    for (var i = 1; i < found.Count; i++) Objects.Destroy(found[i]);
                }
                if (found.Count > 0) return _instance = found[0];

                Log.Info(string.Format(CreatingMessage, FormName, typeName));
                var obj = new SceneObject(string.Format("({0}){1}", FormName, typeName));
                return _instance = (T)obj.Add(typeof(T));
            }
        }
    }

    protected override void OnCreate()
    {
        if (_persistent) Objects.KeepAcrossLoads(Owner);
        OnAwake();
    }

    /// <summary>The creation step of a subclass; an override calls the base version first.</summary>
    protected virtual void OnAwake()
    {
    }
}
