using System.Globalization;
using System.Text;

namespace TALMOR.Duskhand;

/// <summary>How a level attempt stands.</summary>
public enum LevelOutcome
{
    Playing,
    Victory,
    GameOver,
}

/// <summary>
/// One load of the game scene: the level played, how it ended, the game seconds from its load to its end, the weapon
/// played (held when it ended) and the currency balance when the scene was left (rewards paid on its end screen count).
/// </summary>
public sealed record LevelAttempt(int Index, LevelOutcome Outcome, double Seconds, int Weapon, int Currency);

/// <summary>
/// Watches a run from outside the scenes, after every frame: each load of the game scene is one level attempt, ended by
/// the game controller's victory or game over (a revive reopens it). It reads the scene and never changes it.
/// </summary>
public sealed class PlayRecord
{
    private readonly Engine _engine;
    private readonly List<Attempt> _attempts = new();
    private GameController? _watched;
    private long _frames;

    private sealed class Attempt
    {
        public int Index;
        public double Start;
        public double End = -1;
        public LevelOutcome Outcome;
        public int Weapon;
        public int Currency;
    }

    public PlayRecord(Engine engine) => _engine = engine;

    public long Frames => _frames;

    /// <summary>Attempts so far, the current one last.</summary>
    public IReadOnlyList<LevelAttempt> Levels
    {
        get
        {
            var now = _engine.Time.Time;
            return _attempts.Select(a => new LevelAttempt(a.Index, a.Outcome, (a.End >= 0 ? a.End : now) - a.Start, a.Weapon, a.Currency)).ToArray();
        }
    }

    public int Victories { get; private set; }

    /// <summary>Call after each frame.</summary>
    public void AfterFrame()
    {
        _frames++;
        if (_engine.Scenes.ActiveName != SceneNames.GameScene) return;
        if (_watched.IsLive())
        {
            Follow(_attempts[^1]);
            return;
        }
        var controller = Objects.FindFirst<GameController>();
        if (controller is not null) Watch(controller);
    }

    // Apart from the per-frame step, so the listeners' captured state is made only when a level starts.
    private void Watch(GameController controller)
    {
        _watched = controller;
        var levels = Objects.FindFirst<LevelController>();
        var attempt = new Attempt { Index = levels?.LevelIndex ?? 0, Start = _engine.Time.Time };
        _attempts.Add(attempt);
        Follow(attempt);
        controller.OnVictory.AddListener(() => End(attempt, LevelOutcome.Victory));
        controller.OnGameOver.AddListener(() => End(attempt, LevelOutcome.GameOver));
        controller.OnRevive.AddListener(() =>
        {
            attempt.Outcome = LevelOutcome.Playing;
            attempt.End = -1;
        });
    }

    // The weapon is followed while the level is played, the balance as long as its scene lasts.
    private static void Follow(Attempt attempt)
    {
        if (PlayerData.Instance is not { } data) return;
        attempt.Currency = data.Currency;
        if (attempt.Outcome == LevelOutcome.Playing) attempt.Weapon = data.SelectedWeaponIndex;
    }

    private void End(Attempt attempt, LevelOutcome outcome)
    {
        Follow(attempt);
        attempt.Outcome = outcome;
        attempt.End = _engine.Time.Time;
        if (outcome == LevelOutcome.Victory) Victories++;
    }

    /// <summary>The run as one line of JSON: where it stands, and every level attempt.</summary>
    public string ToJson()
    {
        var inGame = _engine.Scenes.ActiveName == SceneNames.GameScene;
        var controller = inGame ? Objects.FindFirst<GameController>() : null;
        var levels = inGame ? Objects.FindFirst<LevelController>() : null;
        var current = _attempts.Count > 0 && inGame ? _attempts[^1].Outcome : LevelOutcome.Playing;
        var prefs = _engine.Preferences;
        var json = new StringBuilder();
        json.Append("{\"scene\":").Append(Quoted(_engine.Scenes.ActiveName));
        json.Append(",\"levelIndex\":").Append(Number(levels?.LevelIndex ?? prefs.GetInt(LevelCampaign.Current.IndexKey, 0)));
        json.Append(",\"playCount\":").Append(Number(prefs.GetInt(PlayerPrefsKey.GAMEPLAY_COUNT, 0)));
        json.Append(",\"lives\":").Append(controller is null ? "null" : Number(controller.LifeCount));
        json.Append(",\"outcome\":").Append(Quoted(Name(current)));
        json.Append(",\"currency\":").Append(Number(PlayerData.Instance?.Currency ?? prefs.GetInt(PlayerPrefsKey.CURRENCY, 0)));
        json.Append(",\"enemiesLeft\":").Append(Number(inGame ? Math.Max(0, Helper.totalEnemies) : 0));
        json.Append(",\"levels\":[");
        var attempts = Levels;
        for (var i = 0; i < attempts.Count; i++)
        {
            if (i > 0) json.Append(',');
            json.Append("{\"index\":").Append(Number(attempts[i].Index))
                .Append(",\"outcome\":").Append(Quoted(Name(attempts[i].Outcome)))
                .Append(",\"seconds\":").Append(attempts[i].Seconds.ToString("0.00", CultureInfo.InvariantCulture))
                .Append(",\"weapon\":").Append(Number(attempts[i].Weapon))
                .Append(",\"currency\":").Append(Number(attempts[i].Currency)).Append('}');
        }
        json.Append("],\"frames\":").Append(Number(_frames));
        json.Append(",\"gameSeconds\":").Append(_engine.Time.Time.ToString("0.00", CultureInfo.InvariantCulture)).Append('}');
        return json.ToString();
    }

    public static string Name(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Victory => "victory",
        LevelOutcome.GameOver => "gameover",
        _ => "playing",
    };

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Quoted(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
