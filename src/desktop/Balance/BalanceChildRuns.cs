using System.Globalization;
using Duskhand.Platform;
using TALMOR;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Balance;

/// <summary>
/// The two kinds of child run the balance report starts, watched from outside each frame like the play record: one
/// writes the save the campaign reaches each level with, the other plays one attempt at a level and writes its facts.
/// </summary>
internal interface IBalanceChildRun
{
    /// <summary>Call after each frame.</summary>
    void AfterFrame();

    /// <summary>True once the run has what it came for.</summary>
    bool Done { get; }

    /// <summary>Writes what the run found; called once, when the run ends.</summary>
    void Finish();
}

/// <summary>
/// --balance-saves DIR: the expert bot plays the campaign, and each time the stored level moves on to one not seen
/// before, the save as it stands then (diamonds, weapon, play count) is written to DIR as level-N.json. The first
/// level starts from an empty save. Done when the campaign wraps round.
/// </summary>
internal sealed class CampaignSaves : IBalanceChildRun
{
    private readonly Engine _engine;
    private readonly string _directory;
    private readonly HashSet<int> _written = new() { 0 };
    private int _lastIndex;

    public CampaignSaves(Engine engine, string directory)
    {
        _engine = engine;
        _directory = directory;
        Directory.CreateDirectory(directory);
    }

    public bool Done { get; private set; }

    public static string FileFor(string directory, int index) => Path.Combine(directory, $"level-{index.ToString(CultureInfo.InvariantCulture)}.json");

    public void AfterFrame()
    {
        var index = _engine.Preferences.GetInt(PlayerPrefsKey.LEVEL_INDEX, 0);
        if (index == _lastIndex) return;
        _lastIndex = index;
        if (!_written.Add(index))
        {
            Done = true;
            return;
        }
        File.WriteAllText(FileFor(_directory, index), _engine.Preferences.ToJson());
    }

    public void Finish()
    {
    }
}

/// <summary>
/// --balance-attempt FILE: the bot plays the level the save reaches, once, without reviving; when the attempt ends
/// (won or lost) its facts go to FILE as one JSON object: the level, the outcome, the seconds and the lives lost.
/// </summary>
internal sealed class LevelAttemptRun : IBalanceChildRun
{
    private readonly Engine _engine;
    private readonly PlayRecord _record;
    private readonly HitLedger _ledger;
    private readonly string _file;

    public LevelAttemptRun(Engine engine, PlayRecord record, string file)
    {
        _engine = engine;
        _record = record;
        _ledger = new HitLedger(engine);
        _file = file;
    }

    public bool Done { get; private set; }

    public void AfterFrame()
    {
        _ledger.AfterFrame();
        if (_record.Levels is [{ Outcome: not LevelOutcome.Playing }, ..]) Done = true;
    }

    public void Finish()
    {
        var attempt = _record.Levels.Count > 0 ? _record.Levels[0] : new LevelAttempt(_engine.Preferences.GetInt(PlayerPrefsKey.LEVEL_INDEX, 0), LevelOutcome.Playing, 0, 0, 0);
        var ledger = _ledger.ToJson();
        var line = "{\"index\":" + attempt.Index.ToString(CultureInfo.InvariantCulture)
            + ",\"outcome\":\"" + PlayRecord.Name(attempt.Outcome) + "\""
            + ",\"seconds\":" + attempt.Seconds.ToString("0.00", CultureInfo.InvariantCulture)
            + "," + ledger[1..];
        File.WriteAllText(_file, line + "\n");
    }
}
