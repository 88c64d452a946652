using System.Numerics;
using Duskhand.Desktop.Audio;
using Duskhand.Desktop.Input;
using Duskhand.Desktop.Rendering;
using Duskhand.Desktop.Settings;
using Duskhand.Platform;
using Duskhand.Platform.Input;
using Duskhand.Platform.UI;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// The input side of a window frame: samples the keyboard, mouse and gamepad into the engine once, captures the pointer
/// for mouse look while the player is in play (and the window has focus), works the pause menu, and carries out the
/// host's own commands (pause, fullscreen, the debug overlay).
/// </summary>
internal sealed class WindowInput
{
    private readonly Engine _engine;
    private readonly InputMapper _mapper = new();
    private readonly RaylibInputDevice _device = new();
    private readonly EngineInputSink _sink;
    private readonly PlayFocus _focus;
    private readonly PointerCapture _capture = new();
    private readonly PauseActions _pause;
    private readonly DesktopSettingsHolder _settings;
    private bool _debugOverlay;
    private bool _mouseWasDown;
    private Vector2 _lastPointer;
    private bool _menuWorked;

    private readonly bool _botPlays;

    /// <param name="botPlays">The autoplay bot plays: the pointer stays free and leaving the window doesn't pause.</param>
    public WindowInput(Engine engine, RaylibAudioBackend? audio, DesktopSettingsHolder settings, bool botPlays = false)
    {
        _engine = engine;
        _botPlays = botPlays;
        _settings = settings;
        _sink = new EngineInputSink(engine.Input);
        _focus = new PlayFocus(engine);
        _pause = new PauseActions(engine, audio, _focus, settings);
    }

    public bool Paused => _pause.Paused;

    /// <summary>What the host draws over the game this frame.</summary>
    public HostLayer Layer => new(_pause.Menu.IsOpen ? _pause.Menu : null, _pause.State, _debugOverlay);

    public void Sample()
    {
        var box = BannerStrip.Fit(_engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var focused = Raylib.IsWindowFocused();
        var playerInPlay = !_botPlays && _focus.InPlay;
        // Losing focus in play opens the menu, so the game waits and the pointer is free.
        if (!focused && playerInPlay) _pause.Pause();
        _capture.Want(focused && !_pause.Paused && playerInPlay);

        var frame = new InputFrame(_pause.Paused, _capture.LookActive, Raylib.GetFrameTime(), _settings.Current.Look);
        var commands = _mapper.Sample(_device, box, _sink, frame);
        _engine.Input.ControlScheme = _mapper.LastDevice == InputDeviceKind.Gamepad ? ControlScheme.Gamepad : ControlScheme.KeyboardMouse;

        // Esc while a text field has the keyboard leaves the field; it doesn't open the menu over it.
        var typing = UiSystem.Of(_engine).FocusedField is not null;
        var worked = false;
        if ((commands & HostCommands.TogglePause) != 0 && !typing) _pause.Toggle();
        else if (_pause.Menu.IsOpen) worked = WorkMenu(box, commands);
        _menuWorked = worked;
        if ((commands & HostCommands.ToggleFullscreen) != 0) _settings.ToggleFullscreen();
        if ((commands & HostCommands.ToggleDebugOverlay) != 0) _debugOverlay = !_debugOverlay;
    }

    private bool WorkMenu(Letterbox box, HostCommands commands)
    {
        var pointer = box.ToCanvas(_device.MousePosition);
        var down = _device.IsMouseDown;
        // A tap pressed and released between two frames clicks the menu too.
        var clicked = (down || _mapper.LeftClicks > 0) && !_mouseWasDown;
        _mouseWasDown = down;
        // The menu's first frame has no earlier pointer to compare with: where the pointer rests is no motion.
        var moved = _menuWorked && pointer != _lastPointer;
        _lastPointer = pointer;
        if (_pause.Menu.Update(commands, pointer, moved, clicked, out var step) is { } chosen) _pause.Choose(chosen, step);
        return true;
    }
}
