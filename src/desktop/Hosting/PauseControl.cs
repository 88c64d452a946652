using Duskhand.Platform;

namespace Duskhand.Desktop.Hosting;

/// <summary>Esc pauses the game by stopping its clock (time scale 0) and resumes it with the scale it had.</summary>
internal sealed class PauseControl
{
    private float _scaleBeforePause = 1f;

    public bool Paused { get; private set; }

    public void Toggle(Engine engine)
    {
        if (!Paused)
        {
            _scaleBeforePause = engine.Time.TimeScale;
            engine.Time.TimeScale = 0f;
            Paused = true;
            return;
        }
        // If the game changed the scale itself during the pause, its choice stands.
        if (engine.Time.TimeScale == 0f) engine.Time.TimeScale = _scaleBeforePause;
        Paused = false;
    }
}
