using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using TALMOR.Duskhand;

namespace Game.Tests;

/// <summary>A fresh engine with clean game statics, optionally with a data folder on disk that is removed afterwards.</summary>
internal sealed class GameWorld : IDisposable
{
    private readonly string? _folder;

    public GameWorld(bool onDisk = false, int seed = 1, double frameSeconds = 1.0 / 60.0)
    {
        StaticResets.ResetAll();
        if (onDisk)
        {
            _folder = Path.Combine(Path.GetTempPath(), "duskhand-game-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_folder);
        }
        Runner = new HeadlessRunner(_folder, seed, frameSeconds);
    }

    public HeadlessRunner Runner { get; }

    public Engine Engine => Runner.Engine;

    public string Folder => _folder ?? throw new InvalidOperationException("This world keeps its preferences in memory.");

    public IEnumerable<string> Messages(LogLevel level) => Runner.Lines.Where(l => l.Level == level).Select(l => l.Message);

    /// <summary>What a fresh process would read from the data folder now, once every save made so far is on disk.</summary>
    public PreferenceStore StoreOnDisk()
    {
        Engine.Preferences.Flush();
        return new(Folder, Engine.Log);
    }

    /// <summary>Registers and loads a scene at once; its creation steps have run when this returns.</summary>
    public GameWorld Load(string name, SceneBuilder build)
    {
        Engine.Scenes.Register(name, build);
        Runner.Load(name);
        return this;
    }

    public GameWorld Frames(int frames)
    {
        Runner.Frames(frames);
        return this;
    }

    public void Dispose()
    {
        Runner.Dispose();
        StaticResets.ResetAll();
        if (_folder is not null) Directory.Delete(_folder, recursive: true);
    }
}
