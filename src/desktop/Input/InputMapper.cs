using System.Numerics;
using System.Text;
using Duskhand.Desktop.Rendering;
using Raylib_cs;

namespace Duskhand.Desktop.Input;

/// <summary>Host actions asked for this frame.</summary>
[Flags]
internal enum HostCommands
{
    None = 0,
    TogglePause = 1,
    ToggleFullscreen = 2,
    ToggleDebugOverlay = 4,
}

/// <summary>
/// Turns the keyboard, mouse and gamepad into the game's controls, once per frame before the engine steps:
/// W/A/S/D or the arrows and the left stick give "Horizontal" and "Vertical"; Q/E and the right stick give "Mouse X";
/// the mouse is the pointer in canvas units, so dragging the on-screen joystick or the turning area on the right half
/// works as a touch does; the attack and menu keys (and the gamepad's face buttons) are fed as keys, typed characters
/// (and Backspace, as '\b') as text; Esc or Start pauses, F11 and F3 are the host's own.
/// </summary>
internal sealed class InputMapper
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";

    /// <summary>
    /// "Mouse X" while Q or E is held or the right stick is fully over: a turning rate, on the scale the on-screen
    /// turning area reports (a steady drag of about 290 canvas units a second).
    /// </summary>
    public const float KeyTurnRate = 10f;

    private const float StickDeadZone = 0.15f;

    private static readonly (KeyboardKey Key, string Name, GamepadButton Button)[] FedKeys =
    {
        (KeyboardKey.Space, "Space", GamepadButton.RightFaceDown),
        (KeyboardKey.F, "F", GamepadButton.RightFaceLeft),
        (KeyboardKey.R, "R", GamepadButton.RightFaceUp),
        (KeyboardKey.Escape, "Escape", GamepadButton.MiddleRight),
        (KeyboardKey.Enter, "Return", GamepadButton.Unknown),
        (KeyboardKey.Backspace, "Backspace", GamepadButton.RightFaceRight),
    };

    private readonly bool[] _keyWasDown = new bool[FedKeys.Length];
    private readonly bool[] _tappedThisFrame = new bool[FedKeys.Length];
    private readonly StringBuilder _typed = new();
    private bool _startWasDown;
    private int _backspaces;

    public HostCommands Sample(IInputDevice device, Letterbox box, IInputSink sink, bool pointerBlocked)
    {
        var commands = ReadKeyQueue(device);
        var pad = device.IsGamepadAvailable;

        var horizontal = Pair(device, KeyboardKey.D, KeyboardKey.Right) - Pair(device, KeyboardKey.A, KeyboardKey.Left);
        var vertical = Pair(device, KeyboardKey.W, KeyboardKey.Up) - Pair(device, KeyboardKey.S, KeyboardKey.Down);
        var turn = (device.IsKeyDown(KeyboardKey.E) ? 1f : 0f) - (device.IsKeyDown(KeyboardKey.Q) ? 1f : 0f);
        if (pad)
        {
            horizontal += Stick(device.GamepadAxis(GamepadAxis.LeftX));
            vertical -= Stick(device.GamepadAxis(GamepadAxis.LeftY));
            turn += Stick(device.GamepadAxis(GamepadAxis.RightX));
            var start = device.IsGamepadButtonDown(GamepadButton.MiddleRight);
            if (start && !_startWasDown) commands |= HostCommands.TogglePause;
            _startWasDown = start;
        }

        sink.Axis(Horizontal, Math.Clamp(horizontal, -1f, 1f));
        sink.Axis(Vertical, Math.Clamp(vertical, -1f, 1f));
        sink.Axis(MouseX, Math.Clamp(turn, -1f, 1f) * KeyTurnRate);
        sink.Pointer(device.IsMouseDown && !pointerBlocked, box.ToCanvas(device.MousePosition));
        FeedKeys(device, sink, pad);
        FeedText(device, sink);
        return commands;
    }

    private HostCommands ReadKeyQueue(IInputDevice device)
    {
        Array.Clear(_tappedThisFrame);
        _backspaces = device.IsKeyRepeated(KeyboardKey.Backspace) ? 1 : 0;
        var commands = HostCommands.None;
        for (var key = device.NextKeyPressed(); key != KeyboardKey.Null; key = device.NextKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape: commands |= HostCommands.TogglePause; break;
                case KeyboardKey.F11: commands |= HostCommands.ToggleFullscreen; break;
                case KeyboardKey.F3: commands |= HostCommands.ToggleDebugOverlay; break;
                case KeyboardKey.Backspace: _backspaces++; break;
            }
            for (var i = 0; i < FedKeys.Length; i++)
                if (FedKeys[i].Key == key) _tappedThisFrame[i] = true;
        }
        return commands;
    }

    private void FeedKeys(IInputDevice device, IInputSink sink, bool pad)
    {
        for (var i = 0; i < FedKeys.Length; i++)
        {
            var (key, name, button) = FedKeys[i];
            var down = device.IsKeyDown(key) || (pad && button != GamepadButton.Unknown && device.IsGamepadButtonDown(button));
            if (down != _keyWasDown[i]) sink.Key(name, down);
            else if (!down && _tappedThisFrame[i])
            {
                // Pressed and released between two frames: still a press.
                sink.Key(name, true);
                sink.Key(name, false);
            }
            _keyWasDown[i] = down;
        }
    }

    private void FeedText(IInputDevice device, IInputSink sink)
    {
        _typed.Clear();
        for (var c = device.NextCharTyped(); c != 0; c = device.NextCharTyped())
            if (c >= 32 && c != 127) _typed.Append(char.ConvertFromUtf32(c));
        _typed.Append('\b', _backspaces);
        if (_typed.Length > 0) sink.Text(_typed.ToString());
    }

    private static float Pair(IInputDevice device, KeyboardKey a, KeyboardKey b) => device.IsKeyDown(a) || device.IsKeyDown(b) ? 1f : 0f;

    private static float Stick(float value) => MathF.Abs(value) < StickDeadZone ? 0f : value;
}
