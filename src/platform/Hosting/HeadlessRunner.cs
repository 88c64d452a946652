namespace Duskhand.Platform.Hosting;

/// <summary>
/// Runs the engine without a window, as fast as the CPU allows, on a fixed frame time: for tests, the autoplay bot and
/// benchmarks. Each runner owns a fresh engine, so nothing leaks between runs.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public HeadlessRunner(string? dataDirectory = null, int seed = 1, double frameSeconds = 1.0 / 60.0, bool logToConsole = false)
    {
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDirectory,
            Seed = seed,
            Clock = new FixedFrameClock(frameSeconds),
            LogToConsole = logToConsole,
            LogListener = Lines.Add,
        });
    }

    public Engine Engine { get; }

    /// <summary>Every line logged since the runner started.</summary>
    public List<LogEntry> Lines { get; } = new();

    public InputState Input => Engine.Input;

    /// <summary>Loads a scene now: its creation steps run before this returns; first-frame steps run on the next frame.</summary>
    public HeadlessRunner Load(string sceneName)
    {
        Engine.Scenes.LoadNow(sceneName);
        return this;
    }

    public HeadlessRunner Frames(int frames)
    {
        Engine.Step(frames);
        return this;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed (or the engine quits).</summary>
    public HeadlessRunner Seconds(double seconds)
    {
        var end = Engine.Time.Time + seconds - 1e-9;
        var guard = 0;
        while (Engine.Time.Time < end && !Engine.HasQuit && guard++ < 10_000_000)
        {
            Engine.Step();
            if (Engine.Time.TimeScale == 0) break;
        }
        return this;
    }

    /// <summary>Steps until the condition holds or <paramref name="maxSeconds"/> of game time pass; true if it held.</summary>
    public bool Until(Func<bool> condition, double maxSeconds)
    {
        var end = Engine.Time.Time + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.Time >= end || Engine.HasQuit) return false;
            Engine.Step();
        }
        return true;
    }

    public void Dispose() => Engine.Dispose();
}
