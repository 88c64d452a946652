using System.Numerics;
using Duskhand.Desktop.Audio;
using Duskhand.Desktop.Input;
using Duskhand.Desktop.Recording;
using Duskhand.Desktop.Rendering;
using Duskhand.Desktop.Settings;
using Duskhand.Platform;
using Duskhand.Platform.Input;
using Duskhand.Platform.Services;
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
    private readonly float? _fixedFrameSeconds;
    private readonly bool _replaying;
    private bool _schemeSet;

    /// <param name="botPlays">The autoplay bot plays: the pointer stays free and leaving the window doesn't pause.</param>
    /// <param name="fixedFrameSeconds">The game's fixed step when the window runs on a fixed clock (--fast): keys turn the
    /// view by game time then, not by how quickly the frame was drawn.</param>
    public WindowInput(Engine engine, RaylibAudioBackend? audio, DesktopSettingsHolder settings, bool botPlays = false, double? fixedFrameSeconds = null, bool replaying = false, bool recordedInWindow = false)
    {
        _replaying = replaying;
        _engine = engine;
        _botPlays = botPlays;
        _fixedFrameSeconds = (float?)fixedFrameSeconds;
        _settings = settings;
        _sink = new EngineInputSink(engine.Input);
        _focus = new PlayFocus(engine);
        _pause = new PauseActions(engine, audio, _focus, settings, new RaylibWindowControls(settings));
        // A replay's menu is the recorded run's: a headless run had no OPTIONS button to offer.
        if (!replaying || recordedInWindow) PlatformServices.Of(engine).Options = _pause;
        // A person at a desktop starts on keys and mouse; the bot plays as a touch player does.
        if (!replaying) UseScheme(botPlays ? ControlScheme.Touch : ControlScheme.KeyboardMouse);
    }

    // Recorded, since the scheme changes what the game shows and how it reads a touch.
    private void UseScheme(ControlScheme scheme)
    {
        if (_engine.Input.ControlScheme == scheme && _schemeSet) return;
        _schemeSet = true;
        _engine.Input.ControlScheme = scheme;
        _engine.Input.Tap?.Host(ControlSchemeEvent.Write(scheme));
    }

    public bool Paused => _pause.Paused;

    /// <summary>What the host draws over the game this frame.</summary>
    public HostLayer Layer => new(_pause.Menu.IsOpen ? _pause.Menu : null, _pause.State, _debugOverlay, _pause.Options);

    public void Sample()
    {
        var box = BannerStrip.Fit(_engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The interface is laid out for the window as it is now, before the engine steps and before the pointer is read;
        // a recording keeps the new size, so its replay lays the interface out (and hits its buttons) as the window did.
        if (!_replaying && CanvasArea.Resize(box.CanvasSize)) _engine.Input.Tap?.Host(CanvasSizeEvent.Write(box.CanvasSize));
        var focused = Raylib.IsWindowFocused();
        // Someone watching a replay isn't playing: the pointer stays theirs and the window may lose focus.
        var playerInPlay = !_botPlays && !_replaying && _focus.InPlay;
        // Losing focus in play opens the menu, so the game waits and the pointer is free.
        if (!focused && playerInPlay) _pause.Pause();
        _capture.Want(focused && !_pause.Paused && playerInPlay);

        var frame = new InputFrame(_pause.Paused, _capture.LookActive, _fixedFrameSeconds ?? Raylib.GetFrameTime(), _settings.Current.Look);
        _mapper.Bindings = _settings.Current.Keys;
        var commands = _mapper.Sample(_device, box, _sink, frame);
        if (_pause.Options is { Menu.Capturing: not null } options)
        {
            // A key being bound takes the first key pressed, Esc included, and nothing else happens this frame.
            options.KeyPressed(_mapper.FirstKeyPressed);
            return;
        }
        if (!_replaying && _mapper.UsedThisFrame is { } used) UseScheme(used == InputDeviceKind.Gamepad ? ControlScheme.Gamepad : ControlScheme.KeyboardMouse);

        // Esc while a text field has the keyboard leaves the field; it doesn't open the menu over it.
        var typing = UiSystem.Of(_engine).FocusedField is not null;
        var worked = false;
        if ((commands & HostCommands.TogglePause) != 0 && !typing) _pause.Toggle();
        else if (_pause.OptionsOpen) worked = WorkOptions(box, commands);
        else if (_pause.Menu.IsOpen) worked = WorkMenu(box, commands);
        _menuWorked = worked;
        if ((commands & HostCommands.ToggleFullscreen) != 0) _settings.ToggleFullscreen();
        if ((commands & HostCommands.ToggleDebugOverlay) != 0) _debugOverlay = !_debugOverlay;
    }

    private bool WorkMenu(GameArea box, HostCommands commands)
    {
        var (pointer, moved, clicked) = Pointer(box);
        if (_pause.Menu.Update(commands, pointer, moved, clicked, out var step) is { } chosen) _pause.Choose(chosen, step);
        return true;
    }

    private bool WorkOptions(GameArea box, HostCommands commands)
    {
        var (pointer, moved, clicked) = Pointer(box);
        var options = _pause.Options!;
        if (options.Menu.Update(commands, pointer, moved, clicked, box.CanvasSize) is { } chosen && !options.Apply(chosen.Row, chosen.Step)) _pause.CloseOptions();
        return true;
    }

    private (Vector2 Pointer, bool Moved, bool Clicked) Pointer(GameArea box)
    {
        var pointer = box.ToCanvas(_device.MousePosition);
        var down = _device.IsMouseDown;
        // A tap pressed and released between two frames clicks the menu too.
        var clicked = (down || _mapper.LeftClicks > 0) && !_mouseWasDown;
        _mouseWasDown = down;
        // The menu's first frame has no earlier pointer to compare with: where the pointer rests is no motion.
        var moved = _menuWorked && pointer != _lastPointer;
        _lastPointer = pointer;
        return (pointer, moved, clicked);
    }
}
