using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>The stepping side of a window frame: the bot's turn (not while paused), one engine step, the play record.</summary>
internal sealed class WindowStepper
{
    private readonly Engine _engine;
    private readonly StopRule _stop;
    private readonly AutoplayBot? _bot;
    private readonly PlayRecord _record;
    private readonly LevelFileWatcher? _levels;

    public WindowStepper(Engine engine, StopRule stop, AutoplayBot? bot, PlayRecord record, LevelFileWatcher? levels = null)
    {
        _engine = engine;
        _stop = stop;
        _bot = bot;
        _record = record;
        _levels = levels;
    }

    /// <summary>
    /// Bytes the bot allocated while deciding what to press, and the level watcher while looking at its files: the
    /// host's own work, not the game's, so the figures leave it out.
    /// </summary>
    public long BotAllocatedBytes { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    public bool Quit => _engine.HasQuit;

    /// <summary>Steps one frame; true when it is the last (the stop rule is met, the game quit or the bot is done).</summary>
    public bool Step(bool paused)
    {
        if (!paused && _bot is not null)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _bot.BeforeFrame();
            BotAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (_levels is not null)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _levels.Poll();
            BotAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        _engine.Step();
        var recordBefore = GC.GetAllocatedBytesForCurrentThread();
        _record.AfterFrame();
        BotAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - recordBefore;
        Frames++;
        return _stop.Reached(_engine, Frames) || _engine.HasQuit || _bot?.Finished == true;
    }
}
