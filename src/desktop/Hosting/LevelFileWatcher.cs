using System.Diagnostics;
using Duskhand.Platform;
using TALMOR;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// Hot reload for --level and --levels-dir in the window: a few times a second it looks at the level files' write
/// times and sizes; once a changed file has stood still for one look (an editor may write it in pieces), the level is
/// read and checked again. A level that passes restarts from the new file; one that fails leaves the last good level
/// running, and its problems go to the log and onto the screen.
/// </summary>
internal sealed class LevelFileWatcher
{
    /// <summary>Real milliseconds between looks: a save shows within two looks and the reading.</summary>
    public const int LookMilliseconds = 250;

    private readonly Engine _engine;
    private readonly LevelCampaign _campaign;
    private readonly string[] _files;
    private readonly (DateTime Written, long Length)[] _seen;
    private readonly bool[] _changed;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _nextLook = LookMilliseconds;

    public LevelFileWatcher(Engine engine, LevelCampaign campaign)
    {
        _engine = engine;
        _campaign = campaign;
        _files = campaign.Files;
        _seen = new (DateTime, long)[_files.Length];
        _changed = new bool[_files.Length];
        for (var i = 0; i < _files.Length; i++) _seen[i] = Stamp(_files[i]);
    }

    /// <summary>The watcher for the run's campaign, or null when the game plays its own levels.</summary>
    public static LevelFileWatcher? For(Engine engine, LevelCampaign campaign) => campaign.IsCustom && campaign.Count > 0 ? new LevelFileWatcher(engine, campaign) : null;

    /// <summary>Looks at the files when a look is due; call once a frame, before the engine steps.</summary>
    public void Poll()
    {
        if (_clock.ElapsedMilliseconds < _nextLook) return;
        _nextLook = _clock.ElapsedMilliseconds + LookMilliseconds;
        for (var i = 0; i < _files.Length; i++)
        {
            var stamp = Stamp(_files[i]);
            if (stamp != _seen[i])
            {
                _seen[i] = stamp;
                _changed[i] = true;
                continue;
            }
            if (!_changed[i]) continue;
            _changed[i] = false;
            Reload(i);
        }
    }

    private void Reload(int place)
    {
        var problems = new List<LevelProblem>();
        if (!_campaign.Reload(place, problems))
        {
            Log.Error($"{_files[place]} was saved with {problems.Count} problem{(problems.Count == 1 ? "" : "s")}; the last good level plays on.");
            foreach (var problem in problems) Log.Error(problem.ToString());
            return;
        }
        Log.Info($"{_files[place]} was saved; its level starts again from the new file.");
        _campaign.PlayNext(place);
        _engine.Scenes.Load(SceneNames.GameScene);
    }

    private static (DateTime, long) Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (DateTime.MinValue, -1);
        }
    }
}
