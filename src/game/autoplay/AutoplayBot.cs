using Duskhand.Platform.Services;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>What the bot does: how many level wins end its run, and whether it fights and revives.</summary>
public sealed class AutoplayOptions
{
    /// <summary>Level wins after which the bot is done; 0 plays on without end.</summary>
    public int Levels { get; init; }

    /// <summary>False for a bot that walks about but never throws a spell.</summary>
    public bool Attacks { get; init; } = true;

    /// <summary>Whether the bot takes the game-over screen's revive.</summary>
    public bool Revives { get; init; } = true;

    public int Seed { get; init; } = 1;

    /// <summary>Which player the bot is: the expert who knows the whole level, or a newcomer who knows what the screen shows.</summary>
    public BotKind Bot { get; init; } = BotKind.Expert;
}

/// <summary>The kinds of player the bot can be.</summary>
public enum BotKind
{
    /// <summary>Knows where every enemy is and aims true: proves a level can be won.</summary>
    Expert,

    /// <summary>Knows only what the screen shows and plays with a person's reaction, turning and aim.</summary>
    Newcomer,
}

/// <summary>
/// Plays the game the way a person does, through the touch axes and presses of the on-screen buttons, reading the scene
/// to decide: it enters the game from the menu, buys the weapon it has played least when it can afford it or presses PLAY, fights, and after a win watches the unlock bar (closing a revealed weapon's panel) and goes on to the next level.
/// Call <see cref="BeforeFrame"/> before each engine step. Deterministic for a seed; allocates nothing per frame in play.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Seconds after a scene appears before the bot acts on it, as the transition curtain lifts.</summary>
    private const float ReactionSeconds = 1.2f;

    private readonly Engine _engine;
    private readonly PlayRecord _record;
    private readonly AutoplayOptions _options;
    private readonly Random _random;
    private readonly Dictionary<string, Button> _buttons = new(StringComparer.Ordinal);
    private readonly List<Component> _everything = new(1 << 16);
    private Scene? _scene;
    private double _sceneStart;
    private bool _sceneHandled;
    private string? _heldKey;
    private GameController? _game;
    private SceneObject? _levelComplete;
    private SceneObject? _gameOver;
    private bool _reviveAsked;
    private double _ratingSeenAt = -1;
    private double _reviveAskedAt;

    public AutoplayBot(Engine engine, PlayRecord record, AutoplayOptions options)
    {
        _engine = engine;
        _record = record;
        _options = options;
        _random = new Random(options.Seed);
    }

    /// <summary>True once the bot has won the levels it was asked to.</summary>
    public bool Finished => _options.Levels > 0 && _record.Victories >= _options.Levels;

    private double Now => _engine.Time.Time;

    public void BeforeFrame()
    {
        ReleaseKey();
        if (DealWithCards()) return;
        var scene = _engine.Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneStart = Now;
            _sceneHandled = false;
            Survey();
        }
        if (Now - _sceneStart < ReactionSeconds) return;
        if (scene.Name == SceneNames.MenuScene) EnterGame();
        else if (scene.Name == SceneNames.GameScene) PlayLevel();
    }

    private void EnterGame()
    {
        if (_sceneHandled) return;
        _sceneHandled = Press("Play");
    }

    // What the bot looks at in a scene is found once, when the scene appears, so looking costs nothing per frame.
    // A level holds tens of thousands of components: one walk over them all serves every kind the bot looks for, each
    // kind in the order a search for it alone would find it.
    private void Survey()
    {
        _everything.Clear();
        Objects.FindAll(_everything, includeInactive: true);
        _buttons.Clear();
        _levelComplete = null;
        _gameOver = null;
        _enemies.Clear();
        _doors.Clear();
        _bosses.Clear();
        _surveyedOffers.Clear();
        _surveyedItems.Clear();
        // Each component is asked once about every kind, by the kind's own test rather than a test for any kind at all.
        for (var i = 0; i < _everything.Count; i++)
        {
            var component = _everything[i];
            if (component is Button button) _buttons.TryAdd(button.Owner.Name, button);
            else if (component is LevelComplete levelComplete) _levelComplete ??= levelComplete.Owner;
            else if (component is GameOver gameOver) _gameOver ??= gameOver.Owner;
            else if (component is EnemyController enemy) _enemies.Add(enemy);
            else if (component is Door door) _doors.Add(door);
            else if (component is BossController boss) _bosses.Add(boss);
            else if (component is WeaponButton offer) _surveyedOffers.Add(offer);
            else if (component is Item item) _surveyedItems.Add(item);
        }
        _game = Objects.FindFirst<GameController>();
        SurveyOffers();
        SurveyLevel();
        _everything.Clear();
    }

    private void PlayLevel()
    {
        var game = _game;
        if (!game.IsLive()) return;
        if (!game.IsGameOver)
        {
            _reviveAsked = false;
            if (Shown("Play"))
            {
                StandStill();
                // A boss level's camera flight is watched to its end, as a person would, before play starts.
                if (InCameraFlight()) return;
                StartLevel();
                return;
            }
            Fight(game);
            return;
        }
        StandStill();
        if (_levelComplete.IsLive() && _levelComplete.ActiveInHierarchy)
        {
            // It watches the reward land before going on: the home button shows once the coins are in.
            if (!_sceneHandled && !Finished && Shown("Home") && !BusyWithUnlockPanel()) _sceneHandled = Press("Next");
        }
        else if (_options.Revives && _gameOver.IsLive() && _gameOver.ActiveInHierarchy)
        {
            // Revive through the rewarded ad once; when none came, take the restart once it is offered.
            if (!_reviveAsked)
            {
                _reviveAsked = Press("Revive");
                _reviveAskedAt = Now;
            }
            else if (Now - _reviveAskedAt > ReactionSeconds && !EndScreenAds.Busy)
            {
                Press("Restart");
            }
        }
    }

    /// <summary>
    /// A person watches a card to its end and closes it: a rewarded card once its reward is earned, an interstitial once
    /// it can be closed, the rating card once it has been read. True while a card is up, since nothing else can be pressed then.
    /// </summary>
    private bool DealWithCards()
    {
        var services = PlatformServices.Of(_engine);
        // The ad card lies over the rating card: it is dealt with first, as a person would.
        if (services.Ads is HouseAdNetwork { ShownCard: { } card })
        {
            if (card.CanClose && (card.Format != AdFormat.Rewarded || card.RewardEarned) && card.CloseButton.IsLive()) UiInput.Click(card.CloseButton);
            return true;
        }
        if (services.Review is HouseReviewFlow { ShownCard: { } review })
        {
            if (_ratingSeenAt < 0) _ratingSeenAt = Now;
            if (Now - _ratingSeenAt > ReactionSeconds && review.LaterButton.IsLive()) UiInput.Click(review.LaterButton);
            return true;
        }
        _ratingSeenAt = -1;
        return false;
    }

    private void StandStill()
    {
        var input = _engine.Input;
        input.FeedAxis(Axis.HORIZONTAL, 0);
        input.FeedAxis(Axis.VERTICAL, 0);
        input.FeedAxis(MouseX, 0);
    }

    /// <summary>
    /// Works a button by its key, down for one frame and up the next, so the press lands inside a frame as a touch
    /// does; false while another key is still held.
    /// </summary>
    private bool Tap(string key)
    {
        if (_heldKey is not null) return false;
        _engine.Input.FeedKey(key, true);
        _heldKey = key;
        return true;
    }

    private void ReleaseKey()
    {
        if (_heldKey is null) return;
        _engine.Input.FeedKey(_heldKey, false);
        _heldKey = null;
    }

    private bool Shown(string name) => _buttons.TryGetValue(name, out var button) && button.IsLive() && button.Owner.ActiveInHierarchy;

    /// <summary>Clicks the shown button of this name, as a tap would; false when there is none to click.</summary>
    private bool Press(string name) => Shown(name) && UiInput.Click(_buttons[name]);

    private const string MouseX = "Mouse X";

    partial void SurveyLevel();

    partial void Fight(GameController game);
}
