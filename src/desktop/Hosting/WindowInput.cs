using Duskhand.Desktop.Audio;
using Duskhand.Desktop.Input;
using Duskhand.Desktop.Rendering;
using Duskhand.Platform;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// The input side of a window frame: samples the keyboard, mouse and gamepad into the engine once, and carries out the
/// host's own commands (pause, fullscreen, the debug overlay) and the pause panel's button.
/// </summary>
internal sealed class WindowInput
{
    private readonly Engine _engine;
    private readonly RaylibAudioBackend? _audio;
    private readonly InputMapper _mapper = new();
    private readonly RaylibInputDevice _device = new();
    private readonly EngineInputSink _sink;
    private readonly PauseControl _pause = new();
    private bool _debugOverlay;
    private bool _resumeHovered;

    public WindowInput(Engine engine, RaylibAudioBackend? audio)
    {
        _engine = engine;
        _audio = audio;
        _sink = new EngineInputSink(engine.Input);
    }

    public bool Paused => _pause.Paused;

    /// <summary>What the host draws over the game this frame.</summary>
    public HostLayer Layer => new(_pause.Paused, _resumeHovered, _debugOverlay);

    public void Sample()
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var commands = _mapper.Sample(_device, box, _sink, _pause.Paused);
        _resumeHovered = _pause.Paused && PausePanel.ResumeButton.Contains(box.ToCanvas(Raylib.GetMousePosition()));
        if (_resumeHovered && Raylib.IsMouseButtonPressed(MouseButton.Left)) commands |= HostCommands.TogglePause;
        Apply(commands);
    }

    private void Apply(HostCommands commands)
    {
        if ((commands & HostCommands.TogglePause) != 0)
        {
            _pause.Toggle(_engine);
            if (_audio is not null) _audio.HostPaused = _pause.Paused;
        }
        if ((commands & HostCommands.ToggleFullscreen) != 0) GameWindow.ToggleFullscreen();
        if ((commands & HostCommands.ToggleDebugOverlay) != 0) _debugOverlay = !_debugOverlay;
    }
}
