using Duskhand.Platform.Audio;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The hub of one level: the player's three lives and their heart icons, the level text, the stored play count, and
/// the moments of a level — start of play, a hit, the end in victory or game over, and the revive after a game over.
/// Victory and game over exclude each other: whichever comes first ends the level and every later call is ignored,
/// until a revive opens it again. Missing scene content is skipped rather than failed on.
/// </summary>
public partial class GameController : Singletone<GameController>
{
    public const string LevelFormat = "LEVEL {0:00}";

    private const int Lives = 3;

    private static readonly Action StartNothing = static () => { };
    private static readonly Action<bool> DeadNothing = static _ => { };

    /// <summary>Raised when play begins (also again on a second start).</summary>
    public static event Action OnGameStart = StartNothing;

    /// <summary>Raised with true at game over and with false at revive.</summary>
    public static event Action<bool> OnPlayerDead = DeadNothing;

    static GameController() => StaticResets.Register(static () =>
    {
        OnGameStart = StartNothing;
        OnPlayerDead = DeadNothing;
    });

    /// <summary>The level has ended in victory or game over and has not been revived.</summary>
    [NonSerialized] internal bool isGameOver;

    /// <summary>The play count last written to the store, shown as the level number.</summary>
    [NonSerialized] internal int gamePlayCount;

    /// <summary>Play has begun (the game-start event was raised) in this level.</summary>
    [NonSerialized] internal bool hasGameStarted;

    /// <summary>The reward being paid is the doubled one.</summary>
    [NonSerialized] internal bool _isExtra;

    // Set in the scene, unless marked as kept at run time.
    internal SceneObject? hud;
    internal SceneObject? _hit;
    internal SceneObject? _healthAnim;
    internal Image? _boss;
    internal SceneObject? _bossPosition;
    [NonSerialized] internal Vector3 _bossPositionStart;
    internal Image? _fight;
    internal SceneObject? _fightPosition;
    [NonSerialized] internal Vector3 _fightPositionStart;
    internal SceneObject?[] _health = new SceneObject?[Lives];
    [NonSerialized] internal int _lifeCount = Lives;
    [NonSerialized] private readonly List<SceneObject> _healthLossCopies = new(Lives);
    internal AudioSource?[] thudSounds = [];
    internal SceneObject? tutorialScreen;
    internal SceneObject? confettiParticles;
    internal SceneObject? confettiSpawnLocation;
    internal AudioSource?[] hitAudio = [];
    internal EventList OnGameOver = new();
    internal EventList OnVictory = new();
    internal EventList OnRevive = new();
    internal TextLabel? levelText;
    internal AudioSource? coinSound;
    internal SceneObject? currencyVFX;
    internal SceneObject? origin;
    internal SceneObject? target;
    internal Button? claimRewardsButton;
    internal Button? homeButton;

    /// <summary>Lives left, 3 down to 0.</summary>
    public int LifeCount => _lifeCount;

    public bool IsGameOver => isGameOver;

    public int PlayCount => gamePlayCount;

    public bool HasGameStarted => hasGameStarted;

    // Replaces the scene singleton's step: the enemy counter starts from zero before any enemy of the level counts itself.
    protected override void OnCreate() => Helper.totalEnemies = 0;

    protected override void OnFirstFrame()
    {
        _lifeCount = Lives;
        PlayerData.Instance?.UpdateCurrency(CurrencyOperation.Add, 0, false);
        GamePlayCount(true);
        ShowLevelNumber();
        ReportLevelStarted();
        PrepareHealthLoss();
    }

    /// <summary>Begins play; bound to the PLAY control and called once a weapon is chosen.</summary>
    public void StartGame()
    {
        hasGameStarted = true;
        OnGameStart();
        if (gamePlayCount <= 2) SetShown(tutorialScreen, true);
        ResumeLevelTimer();
    }

    /// <summary>The last hit that cost the player a life in this level; <see cref="HitsTaken"/> counts them.</summary>
    public PlayerHit LastHit { get; private set; }

    /// <summary>Hits that cost a life in this level, revives included.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>A hit on the player by <paramref name="hit"/>'s attacker; the player is found not immune by the caller.</summary>
    public void DecreaseHealth(PlayerHit hit)
    {
        if (_lifeCount < 1) return;
        LastHit = hit;
        HitsTaken++;
        DecreaseHealth();
    }

    /// <summary>One hit on the player, whom the caller has found not immune. A hit with no lives left is ignored.</summary>
    public void DecreaseHealth()
    {
        if (_lifeCount < 1) return;
        _lifeCount--;
        if (_lifeCount < _health.Length) SetShown(_health[_lifeCount], false);
        ShowHealthLoss();
        RevivePlayerAfterHit();
        SetShown(_hit, true);
        if (_lifeCount > 0) return;
        MarkPlayerDead();
        GameOver();
    }

    public void GameOver()
    {
        if (isGameOver) return;
        isGameOver = true;
        PauseLevelTimer();
        SetShown(hud, false);
        OnPlayerDead(true);
        // The failure is reported under the number of the level that was played, not the lowered count.
        var played = gamePlayCount;
        GamePlayCount(false);
        ShowLevelText(false);
        OnGameOver.Invoke();
        ReportLevelFailed(played);
    }

    public void Victory()
    {
        if (isGameOver) return;
        isGameOver = true;
        PauseLevelTimer();
        SetShown(hud, false);
        ShowLevelText(false);
        OnVictory.Invoke();
        StartVictorySequences();
        ReportLevelComplete();
        if (gamePlayCount == 2) StartReviewRequest();
    }

    /// <summary>Opens the level again after a game over; the caller has already revived the player. Acts in any state.</summary>
    public void Revive()
    {
        OnRevive.Invoke();
        isGameOver = false;
        ResumeLevelTimer();
        SetShown(hud, true);
        OnPlayerDead(false);
        GamePlayCount(true);
        ShowLevelText(true);
        _lifeCount = Lives;
        for (var i = 0; i < _health.Length && i < Lives; i++) SetShown(_health[i], true);
    }

    /// <summary>Pays the currency reward again (the doubled reward after its advertisement).</summary>
    public void UpdateCurrency() => StartCurrencyReward();

    /// <summary>Starts the boss-fight banners.</summary>
    public void BossFight() => StartBossFightSequence();

    /// <summary>Plays one of the thud sounds, chosen at random; called when a prop collides.</summary>
    public void PlayRandomThudSound() => PlayRandom(thudSounds);

    /// <summary>Plays one of the hit sounds, chosen at random; called when an enemy or the boss dies.</summary>
    public void PlayRandomHitAudio() => PlayRandom(hitAudio);

    // An empty list or an empty slot plays nothing rather than failing the caller's step.
    private static void PlayRandom(AudioSource?[] sources)
    {
        if (sources.Length == 0) return;
        var source = sources[Rng.Range(0, sources.Length)];
        if (source.IsLive()) source.Play();
    }

    private void ShowLevelNumber()
    {
        if (levelText.IsLive()) levelText.SetFormat(LevelFormat, gamePlayCount);
    }

    private void ShowLevelText(bool shown)
    {
        if (levelText.IsLive()) levelText.Owner.SetActive(shown);
    }

    // The stored count, not the field, is the base: +1 at a level start and a revive, −1 at a game over.
    private void GamePlayCount(bool state)
    {
        // At the limits the count stops rather than wrapping round to a negative level number.
        var count = PlayerPrefs.GetIntWithin(PlayerPrefsKey.GAMEPLAY_COUNT, 0, 0, int.MaxValue);
        count = PlayerPrefs.AddWithin(count, state ? 1 : -1, 0, int.MaxValue);
        gamePlayCount = count;
        PlayerPrefs.SetInt(PlayerPrefsKey.GAMEPLAY_COUNT, count);
    }

    // The broken heart of a hit is a copy under the canvas, drawn over everything; copies put away after showing are
    // shown again, so a hit in play makes none.
    private void ShowHealthLoss()
    {
        if (!_healthAnim.IsLive()) return;
        for (var i = 0; i < _healthLossCopies.Count; i++)
        {
            var copy = _healthLossCopies[i];
            if (!copy.IsLive() || copy.ActiveSelf) continue;
            copy.Transform.SetAsLastSibling();
            copy.SetActive(true);
            return;
        }
        _healthLossCopies.Add(Objects.Instantiate(_healthAnim, Objects.FindByName("Canvas")?.Transform));
    }

    // One heart, made switched off before play: hits come seconds apart and a heart shows for less than one.
    private void PrepareHealthLoss()
    {
        if (!_healthAnim.IsLive() || _healthLossCopies.Count > 0) return;
        var template = _healthAnim;
        var wasActive = template.ActiveSelf;
        template.SetActive(false);
        try
        {
            _healthLossCopies.Add(Objects.Instantiate(template, Objects.FindByName("Canvas")?.Transform));
        }
        finally
        {
            template.SetActive(wasActive);
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.IsLive()) obj.SetActive(shown);
    }
}
