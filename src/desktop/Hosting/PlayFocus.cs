using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// What the host needs to know of the game: whether a level is loaded and whether the player is in play (past the start
/// screen, before an end screen). The level's controller is looked up once per scene.
/// </summary>
internal sealed class PlayFocus
{
    private readonly Engine _engine;
    private Scene? _scene;
    private GameController? _controller;

    public PlayFocus(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The running level's controller, or null on the menu.</summary>
    public GameController? Level
    {
        get
        {
            var scene = _engine.Scenes.Active;
            if (!ReferenceEquals(scene, _scene) || (_controller is not null && !_controller.IsLive()))
            {
                _scene = scene;
                _controller = Objects.FindFirst<GameController>();
            }
            return _controller.IsLive() ? _controller : null;
        }
    }

    public bool InPlay => Level is { IsInPlay: true };
}
