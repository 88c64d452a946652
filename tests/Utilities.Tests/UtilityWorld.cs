using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using TALMOR;

namespace Utilities.Tests;

/// <summary>A fresh engine with clean library statics, optionally with a data folder on disk that is removed afterwards.</summary>
internal sealed class UtilityWorld : IDisposable
{
    private readonly string? _folder;

    public UtilityWorld(bool onDisk = false)
    {
        StaticResets.ResetAll();
        if (onDisk)
        {
            _folder = Path.Combine(Path.GetTempPath(), "duskhand-utilities-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_folder);
        }
        Runner = new HeadlessRunner(_folder);
    }

    public HeadlessRunner Runner { get; }

    public Engine Engine => Runner.Engine;

    public string Folder => _folder ?? throw new InvalidOperationException("This world keeps its preferences in memory.");

    public List<LogEntry> Lines => Runner.Lines;

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    /// <summary>Registers and loads a scene at once; its creation steps have run when this returns.</summary>
    public UtilityWorld Load(string name, SceneBuilder build)
    {
        Engine.Scenes.Register(name, build);
        Runner.Load(name);
        return this;
    }

    public void Dispose()
    {
        Runner.Dispose();
        StaticResets.ResetAll();
        if (_folder is not null) Directory.Delete(_folder, recursive: true);
    }
}
