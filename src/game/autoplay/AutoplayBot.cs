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
}

/// <summary>
/// Plays the game the way a person does, through the touch axes and presses of the on-screen buttons, reading the scene
/// to decide: it enters the game from the menu, presses PLAY, fights, and after a win goes on to the next level.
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
    private Scene? _scene;
    private double _sceneStart;
    private bool _sceneHandled;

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
        var scene = _engine.Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneStart = Now;
            _sceneHandled = false;
            SceneChanged();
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

    private void PlayLevel()
    {
        var game = Objects.FindFirst<GameController>();
        if (game is null) return;
        if (!game.IsGameOver)
        {
            if (Objects.FindByName("Play") is not null)
            {
                StandStill();
                Press("Play");
                return;
            }
            Fight(game);
            return;
        }
        StandStill();
        if (Objects.FindByName("LevelComplete") is not null)
        {
            if (!_sceneHandled && !Finished) _sceneHandled = Press("Next");
        }
        else if (_options.Revives && Objects.FindByName("GameOver") is not null)
        {
            Press("Revive");
        }
    }

    private void StandStill()
    {
        var input = _engine.Input;
        input.FeedAxis(Axis.HORIZONTAL, 0);
        input.FeedAxis(Axis.VERTICAL, 0);
        input.FeedAxis(MouseX, 0);
    }

    /// <summary>Clicks the active button of this name, as a tap would; false when there is none to click.</summary>
    private static bool Press(string name) =>
        Objects.FindByName(name)?.Get<Button>() is { } button && UiInput.Click(button);

    private const string MouseX = "Mouse X";

    partial void SceneChanged();

    partial void Fight(GameController game);
}
