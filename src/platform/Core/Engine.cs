namespace Duskhand.Platform;

/// <summary>What an engine starts with.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for preferences and the log file; null keeps everything in memory (tests that need no disk).</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;

    public IFrameClock Clock { get; init; } = new FixedFrameClock();

    public bool LogToConsole { get; init; } = true;

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Receives every log line from the very start, including those written while the engine starts up.</summary>
    public Action<LogEntry>? LogListener { get; init; }
}

/// <summary>
/// The engine: scenes, the frame loop and every service behaviours reach. One engine runs at a time
/// (<see cref="Current"/>); making a new one retires the old one, so objects of the old one count as none.
/// The frame order is written down in docs/engine.md.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<EngineSystem> _systems = new();
    private readonly List<Behaviour> _debugDrawScratch = new();
    private readonly IFrameClock _clock;
    private double _physicsAccumulator;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Current?.Dispose();
        Current = this;
        Options = options;
        _clock = options.Clock;
        Log = new Logger(options.DataDirectory, options.LogToConsole);
        if (options.LogListener is { } listener) Log.LineWritten += listener;
        Time = new TimeState { FixedDeltaTime = options.FixedDeltaTime };
        Random = new RandomSource(options.Seed);
        Preferences = new PreferenceStore(options.DataDirectory, Log);
        Resources = new ResourceStore();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCallQueue(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The running engine, or null.</summary>
    public static Engine? Current { get; private set; }

    /// <summary>The running engine; throws with a clear message when there is none.</summary>
    public static Engine Require => Current ?? throw new InvalidOperationException("No engine is running: create an Engine first.");

    public EngineOptions Options { get; }
    public Logger Log { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    public PreferenceStore Preferences { get; }
    public ResourceStore Resources { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal DelayedCallQueue DelayedCalls { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>True once <see cref="Quit"/> has run; the host stops its loop.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Seconds of game time spent in the last frame's physics steps, behaviours and systems (for the debug overlay).</summary>
    public FrameTimings LastFrameTimings { get; } = new();

    /// <summary>The system of type <typeparamref name="T"/>, created and plugged into the frame loop on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        for (var i = 0; i < _systems.Count; i++)
            if (_systems[i] is T found) return found;
        var system = new T { Engine = this };
        var index = _systems.Count;
        while (index > 0 && _systems[index - 1].Order > system.Order) index--;
        _systems.Insert(index, system);
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        for (var i = 0; i < _systems.Count; i++)
            if (_systems[i] is T found) return found;
        return null;
    }

    /// <summary>Runs one frame. Structural changes made by steps apply at once; destruction applies at the end of the frame.</summary>
    public void Step()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(Engine));
        if (HasQuit) return;
        var timings = LastFrameTimings;
        timings.Begin();

        AdvanceTime();
        SettleSystems();
        Input.BeginFrame();
        Scenes.ApplyPendingLoad();
        for (var i = 0; i < _systems.Count; i++) _systems[i].OnFrameStart();
        Lifecycle.RunFirstFrameSteps();

        timings.Mark(FrameTimings.Section.Update);
        RunPhysics();
        timings.Mark(FrameTimings.Section.Physics);

        Walk<FrameStep>(Lifecycle.FrameSteps);
        DelayedCalls.FireDue();
        Routines.ResumeAll();
        var dt = Time.FrameDeltaTime;
        for (var i = 0; i < _systems.Count; i++) _systems[i].OnAfterFrame(dt);
        Walk<LateStep>(Lifecycle.LateSteps);
        for (var i = 0; i < _systems.Count; i++) _systems[i].OnLateFrame(dt);
        Lifecycle.ProcessDestroyQueue();
        SettleSystems();
        timings.Mark(FrameTimings.Section.Update);
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames && !HasQuit; i++) Step();
    }

    private void SettleSystems()
    {
        for (var i = 0; i < _systems.Count; i++) _systems[i].OnFrameBoundary();
    }

    private void AdvanceTime()
    {
        var real = Math.Max(0.0, _clock.NextFrameSeconds());
        var t = Time;
        t.FrameCount++;
        t.RealTimeSinceStartup += real;
        t.UnscaledDeltaTime = (float)Math.Min(real, t.MaximumDeltaTime);
        t.UnscaledTime += t.UnscaledDeltaTime;
        t.FrameDeltaTime = t.UnscaledDeltaTime * t.TimeScale;
        t.FrameTime += t.FrameDeltaTime;
    }

    private void RunPhysics()
    {
        var t = Time;
        _physicsAccumulator += t.FrameDeltaTime;
        var fixedDt = t.FixedDeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= fixedDt - 1e-9)
        {
            if (steps == t.MaxPhysicsStepsPerFrame)
            {
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= fixedDt;
            t.FixedTime += fixedDt;
            t.InPhysicsStep = true;
            try
            {
                Walk<PhysicsStep>(Lifecycle.PhysicsSteps);
                for (var i = 0; i < _systems.Count; i++) _systems[i].OnPhysicsStep(fixedDt);
            }
            finally
            {
                t.InPhysicsStep = false;
            }
            steps++;
        }
    }

    /// <summary>
    /// Runs one kind of step of every behaviour in <paramref name="list"/>, in the order they were enabled. The step is a
    /// type argument, so each kind gets its own compiled loop with the call inlined. A behaviour added during the walk
    /// waits for a later walk; one removed is skipped; a failing one is logged and the walk resumes after it.
    /// </summary>
    private static void Walk<TStep>(BehaviourList list) where TStep : struct, IBehaviourStep
    {
        list.Walkers++;
        var count = list.Count;
        var i = 0;
        while (i < count)
        {
            // The guard sits outside the tight loop.
            try
            {
                for (; i < count; i++)
                {
                    var b = list[i];
                    if (b is not null) default(TStep).Run(b);
                }
            }
            catch (Exception e)
            {
                var b = list[i];
                Platform.Log.Exception(e, $"{b?.GetType().Name} on '{b?.Owner.Name}' failed in its {TStep.Name}");
                i++;
            }
        }
        list.Walkers--;
        list.Compact();
    }

    private interface IBehaviourStep
    {
        static abstract string Name { get; }

        void Run(Behaviour b);
    }

    private readonly struct FrameStep : IBehaviourStep
    {
        public static string Name => "per-frame step";

        public void Run(Behaviour b) => b.RunFrame();
    }

    private readonly struct PhysicsStep : IBehaviourStep
    {
        public static string Name => "physics step";

        public void Run(Behaviour b) => b.RunPhysicsStep();
    }

    private readonly struct LateStep : IBehaviourStep
    {
        public static string Name => "late step";

        public void Run(Behaviour b) => b.RunLateFrame();
    }

    internal void NotifySceneLoaded(Scene scene)
    {
        for (var i = 0; i < _systems.Count; i++) _systems[i].OnSceneLoaded(scene);
    }

    /// <summary>Runs the debug-drawing steps of systems and active behaviours into <paramref name="draw"/>.</summary>
    public void DebugDraw(IDebugDraw draw)
    {
        for (var i = 0; i < _systems.Count; i++) _systems[i].OnDebugDraw(draw);
        var behaviours = _debugDrawScratch;
        behaviours.Clear();
        Objects.FindAll(behaviours);
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.Running && (StepOverrides.Of(b.GetType()) & StepKinds.DebugDraw) != 0) b.RunDebugDraw(draw);
        }
        behaviours.Clear();
    }

    /// <summary>True from the moment <see cref="Quit"/> begins, before any application-quit step runs.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Quits: runs the application-quit steps, saves the preferences and stops the loop.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        IsQuitting = true;
        Lifecycle.QuitAll();
        Preferences.Save();
        Preferences.Flush();
        HasQuit = true;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var system in _systems) system.OnShutdown();
        Routines.Clear();
        // A save still being written finishes (and can still log) before the log closes.
        Preferences.Flush();
        Log.Dispose();
        IsDisposed = true;
        if (ReferenceEquals(Current, this)) Current = null;
    }
}

/// <summary>Where the last frame's time went, in real seconds.</summary>
public sealed class FrameTimings
{
    public enum Section
    {
        Update,
        Physics,
    }

    private readonly System.Diagnostics.Stopwatch _watch = new();
    private double _last;

    public double UpdateSeconds { get; private set; }
    public double PhysicsSeconds { get; private set; }

    internal void Begin()
    {
        UpdateSeconds = 0;
        PhysicsSeconds = 0;
        _watch.Restart();
        _last = 0;
    }

    internal void Mark(Section section)
    {
        var now = _watch.Elapsed.TotalSeconds;
        if (section == Section.Update) UpdateSeconds += now - _last;
        else PhysicsSeconds += now - _last;
        _last = now;
    }
}
