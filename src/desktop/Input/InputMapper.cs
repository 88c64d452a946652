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

    /// <summary>Menu keys, read only while the host's menu is open: the arrows or W/S, Return or Space.</summary>
    MenuUp = 8,
    MenuDown = 16,
    MenuActivate = 32,
    MenuLeft = 64,
    MenuRight = 128,
}

/// <summary>Which controls the player used last, so hints can name them.</summary>
internal enum InputDeviceKind
{
    KeyboardMouse,
    Gamepad,
}

/// <summary>
/// How this frame's input reaches the game: <see cref="Blocked"/> while the host's menu covers it (the game then gets no
/// keys, pointer or axes), <see cref="LookCaptured"/> while the pointer is captured for mouse look.
/// </summary>
internal readonly record struct InputFrame(bool Blocked, bool LookCaptured, float FrameSeconds, LookSettings Look)
{
    public static InputFrame Free(float frameSeconds = 1f / 60f) => new(false, false, frameSeconds, LookSettings.Default);
}

/// <summary>
/// Turns the keyboard, mouse and gamepad into the game's controls, once per frame before the engine steps:
/// W/A/S/D or the arrows and the left stick give "Horizontal" and "Vertical"; Q/E, the right stick and the captured
/// mouse give "Mouse X" (see <see cref="TurnInput"/>). Uncaptured, the mouse is the pointer in canvas units, so dragging
/// the on-screen joystick or the turning area on the right half works as a touch does; captured, its buttons throw
/// (left as Space, right as F). The attack and menu keys (and the gamepad's face buttons) are fed as keys, typed
/// characters (and Backspace, as '\b') as text; Esc or Start pauses, F11 and F3 are the host's own.
/// </summary>
internal sealed class InputMapper
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";

    private const float StickDeadZone = 0.15f;
    private const float DeviceSwitchDeflection = 0.4f;

    // The game's key names, each worked by a key (the bound one where an action is named), a pad button and a mouse button.
    private static readonly (KeyboardKey Key, BoundAction? Bound, string Name, GamepadButton Button, int MouseButton)[] FedKeys =
    {
        (KeyboardKey.Space, BoundAction.Throw, "Space", GamepadButton.RightFaceDown, 0),
        (KeyboardKey.F, null, "F", GamepadButton.RightFaceLeft, 1),
        (KeyboardKey.R, BoundAction.Super, "R", GamepadButton.RightFaceUp, -1),
        (KeyboardKey.Escape, BoundAction.Pause, "Escape", GamepadButton.MiddleRight, -1),
        (KeyboardKey.Enter, null, "Return", GamepadButton.Unknown, -1),
        (KeyboardKey.Backspace, null, "Backspace", GamepadButton.RightFaceRight, -1),
    };

    private readonly bool[] _keyWasDown = new bool[FedKeys.Length];
    private readonly bool[] _tappedThisFrame = new bool[FedKeys.Length];
    private readonly bool[] _mouseHeldFromBefore = new bool[2];
    // What was typed this frame; a keyboard player's keys type letters in play too, so this never makes a string.
    private char[] _typed = new char[16];
    private int _typedLength;
    private readonly TurnInput _turn = new();
    private bool _startWasDown;
    private bool _pointerWasDown;
    private bool _padUpWasDown;
    private bool _padDownWasDown;
    private bool _padActivateWasDown;
    private int _backspaces;
    private bool _keyPressed;

    /// <summary>The controls used last: a gamepad once its sticks or buttons move, the keyboard and mouse once they do.</summary>
    public InputDeviceKind LastDevice { get; private set; } = InputDeviceKind.KeyboardMouse;

    /// <summary>The keys of play; the arrows move too, whatever is bound.</summary>
    public KeyBindings Bindings { get; set; } = KeyBindings.Default;

    /// <summary>The first key pressed in the last sample, or <see cref="KeyboardKey.Null"/>: what a key being bound takes.</summary>
    public KeyboardKey FirstKeyPressed { get; private set; }

    /// <summary>The controls used in the last sample, or null when none was touched: the first use of another device switches at once.</summary>
    public InputDeviceKind? UsedThisFrame { get; private set; }

    /// <summary>Left-button presses in the last sample, counting those already released (the host's menu reads them).</summary>
    public int LeftClicks { get; private set; }

    public HostCommands Sample(IInputDevice device, GameArea box, IInputSink sink, bool pointerBlocked) =>
        Sample(device, box, sink, InputFrame.Free() with { Blocked = pointerBlocked });

    public HostCommands Sample(IInputDevice device, GameArea box, IInputSink sink, in InputFrame frame)
    {
        UsedThisFrame = null;
        var commands = ReadKeyQueue(device, frame.Blocked);
        var pad = device.IsGamepadAvailable;

        var keysOf = Bindings;
        var horizontal = Pair(device, keysOf[BoundAction.MoveRight], KeyboardKey.Right) - Pair(device, keysOf[BoundAction.MoveLeft], KeyboardKey.Left);
        var vertical = Pair(device, keysOf[BoundAction.MoveForward], KeyboardKey.Up) - Pair(device, keysOf[BoundAction.MoveBack], KeyboardKey.Down);
        var keys = (device.IsKeyDown(keysOf[BoundAction.TurnRight]) ? 1f : 0f) - (device.IsKeyDown(keysOf[BoundAction.TurnLeft]) ? 1f : 0f);
        var leftPresses = device.MousePresses(0);
        var rightPresses = device.MousePresses(1);
        // Only a captured mouse counts as moved: a free pointer jumps when the window opens or is placed, with no one at it.
        var mouseMoved = frame.LookCaptured && device.MouseDelta != Vector2.Zero;
        if (horizontal != 0 || vertical != 0 || keys != 0 || mouseMoved || _keyPressed || leftPresses + rightPresses > 0)
            Used(InputDeviceKind.KeyboardMouse);
        var stick = 0f;
        if (pad)
        {
            var leftX = device.GamepadAxis(GamepadAxis.LeftX);
            var leftY = device.GamepadAxis(GamepadAxis.LeftY);
            stick = device.GamepadAxis(GamepadAxis.RightX);
            horizontal += Stick(leftX);
            vertical -= Stick(leftY);
            if (MathF.Abs(leftX) > DeviceSwitchDeflection || MathF.Abs(leftY) > DeviceSwitchDeflection || MathF.Abs(stick) > DeviceSwitchDeflection)
                Used(InputDeviceKind.Gamepad);
            commands |= ReadPadCommands(device);
        }
        var mouseDelta = frame.LookCaptured ? device.MouseDelta : Vector2.Zero;
        var turn = _turn.Next(keys, stick, mouseDelta, frame.FrameSeconds, frame.Look);

        if (frame.Blocked)
        {
            // The host's menu covers the game: nothing of this frame reaches it.
            horizontal = vertical = turn = 0;
        }
        sink.Axis(Horizontal, Math.Clamp(horizontal, -1f, 1f));
        sink.Axis(Vertical, Math.Clamp(vertical, -1f, 1f));
        sink.Axis(MouseX, turn);
        LeftClicks = leftPresses;
        FeedPointer(device, box, sink, frame, leftPresses);
        FeedKeys(device, sink, pad, frame, leftPresses, rightPresses);
        if (!frame.Blocked) FeedText(device, sink);
        return commands;
    }

    // A click pressed and released between two frames is still a click, as a tapped key is still a press.
    private void FeedPointer(IInputDevice device, GameArea box, IInputSink sink, in InputFrame frame, int presses)
    {
        var position = box.ToCanvas(device.MousePosition);
        var free = !frame.Blocked && !frame.LookCaptured;
        var down = device.IsMouseDown && free;
        if (!down && presses > 0 && free && !_pointerWasDown) sink.Pointer(true, position);
        sink.Pointer(down, position);
        _pointerWasDown = down;
    }

    private HostCommands ReadPadCommands(IInputDevice device)
    {
        var commands = HostCommands.None;
        if (Edge(device, GamepadButton.MiddleRight, ref _startWasDown)) commands |= HostCommands.TogglePause;
        if (Edge(device, GamepadButton.LeftFaceUp, ref _padUpWasDown)) commands |= HostCommands.MenuUp;
        if (Edge(device, GamepadButton.LeftFaceDown, ref _padDownWasDown)) commands |= HostCommands.MenuDown;
        if (Edge(device, GamepadButton.RightFaceDown, ref _padActivateWasDown)) commands |= HostCommands.MenuActivate;
        for (var i = 0; i < FedKeys.Length; i++)
            if (FedKeys[i].Button != GamepadButton.Unknown && device.IsGamepadButtonDown(FedKeys[i].Button)) Used(InputDeviceKind.Gamepad);
        return commands;
    }

    private void Used(InputDeviceKind kind)
    {
        LastDevice = kind;
        UsedThisFrame = kind;
    }

    private static bool Edge(IInputDevice device, GamepadButton button, ref bool wasDown)
    {
        var down = device.IsGamepadButtonDown(button);
        var pressed = down && !wasDown;
        wasDown = down;
        return pressed;
    }

    private HostCommands ReadKeyQueue(IInputDevice device, bool menuOpen)
    {
        Array.Clear(_tappedThisFrame);
        _keyPressed = false;
        FirstKeyPressed = KeyboardKey.Null;
        var pauseKey = Bindings[BoundAction.Pause];
        _backspaces = device.IsKeyRepeated(KeyboardKey.Backspace) ? 1 : 0;
        var commands = HostCommands.None;
        for (var key = device.NextKeyPressed(); key != KeyboardKey.Null; key = device.NextKeyPressed())
        {
            _keyPressed = true;
            if (FirstKeyPressed == KeyboardKey.Null) FirstKeyPressed = key;
            // Esc always closes an open menu, whatever key pauses.
            if (key == pauseKey || (menuOpen && key == KeyboardKey.Escape)) commands |= HostCommands.TogglePause;
            switch (key)
            {
                case KeyboardKey.F11: commands |= HostCommands.ToggleFullscreen; break;
                case KeyboardKey.F3: commands |= HostCommands.ToggleDebugOverlay; break;
                case KeyboardKey.Backspace: _backspaces++; break;
            }
            if (menuOpen) commands |= MenuCommand(key);
            for (var i = 0; i < FedKeys.Length; i++)
                if (KeyOf(i) == key) _tappedThisFrame[i] = true;
        }
        return commands;
    }

    private static HostCommands MenuCommand(KeyboardKey key) => key switch
    {
        KeyboardKey.Up or KeyboardKey.W => HostCommands.MenuUp,
        KeyboardKey.Down or KeyboardKey.S => HostCommands.MenuDown,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => HostCommands.MenuActivate,
        KeyboardKey.Left or KeyboardKey.A => HostCommands.MenuLeft,
        KeyboardKey.Right or KeyboardKey.D => HostCommands.MenuRight,
        _ => HostCommands.None,
    };

    private void FeedKeys(IInputDevice device, IInputSink sink, bool pad, in InputFrame frame, int leftPresses, int rightPresses)
    {
        // A button still held from a press the game didn't see (the click on RESUME, a click that captured the
        // pointer) throws nothing until it is let go.
        for (var b = 0; b < _mouseHeldFromBefore.Length; b++)
        {
            var held = device.IsMouseButtonDown(b);
            if (!frame.LookCaptured || frame.Blocked) _mouseHeldFromBefore[b] = held;
            else if (!held) _mouseHeldFromBefore[b] = false;
        }
        // Captured, the mouse buttons throw: a click between two frames taps the key.
        if (frame.LookCaptured)
        {
            if (leftPresses > 0) _tappedThisFrame[0] = true;
            if (rightPresses > 0) _tappedThisFrame[1] = true;
        }
        for (var i = 0; i < FedKeys.Length; i++)
        {
            var (_, _, name, button, mouseButton) = FedKeys[i];
            var key = KeyOf(i);
            var down = device.IsKeyDown(key)
                || (pad && button != GamepadButton.Unknown && device.IsGamepadButtonDown(button))
                || (frame.LookCaptured && mouseButton >= 0 && !_mouseHeldFromBefore[mouseButton] && device.IsMouseButtonDown(mouseButton));
            // Keys held when the menu opens are let go, and none reach the game while it is open.
            if (frame.Blocked) down = false;
            if (down != _keyWasDown[i]) sink.Key(name, down);
            else if (!down && _tappedThisFrame[i] && !frame.Blocked)
            {
                // Pressed and released between two frames: still a press.
                sink.Key(name, true);
                sink.Key(name, false);
            }
            _keyWasDown[i] = down;
        }
    }

    private KeyboardKey KeyOf(int fed) => FedKeys[fed].Bound is { } action ? Bindings[action] : FedKeys[fed].Key;

    private void FeedText(IInputDevice device, IInputSink sink)
    {
        _typedLength = 0;
        Span<char> units = stackalloc char[2];
        for (var c = device.NextCharTyped(); c != 0; c = device.NextCharTyped())
        {
            // Control characters and what is no character at all (a lone surrogate, beyond the last code point) type nothing.
            if (c < 32 || c == 127 || !Rune.IsValid(c)) continue;
            var written = new Rune(c).EncodeToUtf16(units);
            for (var i = 0; i < written; i++) Type(units[i]);
        }
        for (var i = 0; i < _backspaces; i++) Type('\b');
        if (_typedLength > 0) sink.Text(_typed.AsSpan(0, _typedLength));
    }

    private void Type(char c)
    {
        if (_typedLength == _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
        _typed[_typedLength++] = c;
    }

    private static float Pair(IInputDevice device, KeyboardKey a, KeyboardKey b) => device.IsKeyDown(a) || device.IsKeyDown(b) ? 1f : 0f;

    private static float Stick(float value) => MathF.Abs(value) < StickDeadZone ? 0f : value;
}
