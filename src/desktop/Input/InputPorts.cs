using System.Numerics;
using Raylib_cs;

namespace Duskhand.Desktop.Input;

/// <summary>What the host reads from the keyboard, mouse and gamepad each frame (the library in the window; a fake in tests).</summary>
internal interface IInputDevice
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>True in a frame where a held key repeats (as typing repeats it).</summary>
    bool IsKeyRepeated(KeyboardKey key);

    /// <summary>The next key pressed since the last frame, or <see cref="KeyboardKey.Null"/>; catches presses released within the frame.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next character typed since the last frame, or 0.</summary>
    int NextCharTyped();

    Vector2 MousePosition { get; }

    /// <summary>The left button.</summary>
    bool IsMouseDown { get; }

    /// <summary>A button by number: 0 left, 1 right, 2 middle.</summary>
    bool IsMouseButtonDown(int button);

    /// <summary>Presses of a mouse button (0 left, 1 right) since the last frame, counting those already released again.</summary>
    int MousePresses(int button);

    /// <summary>Mouse motion since the last frame in pixels; while the pointer is captured, the relative motion.</summary>
    Vector2 MouseDelta { get; }

    bool IsGamepadAvailable { get; }

    float GamepadAxis(GamepadAxis axis);

    bool IsGamepadButtonDown(GamepadButton button);
}

/// <summary>Where the host's input goes: the engine's input state.</summary>
internal interface IInputSink
{
    void Axis(string name, float value);

    void Pointer(bool down, Vector2 canvasPosition);

    void Key(string name, bool down);

    void Text(ReadOnlySpan<char> typed);
}

/// <summary>The library's input.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private const int Pad = 0;

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharTyped() => Raylib.GetCharPressed();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsMouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public int MousePresses(int button) => MouseClickLatch.PressesSinceLastTake(button);

    public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(Pad);

    public float GamepadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(Pad, axis);

    public bool IsGamepadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(Pad, button);
}
