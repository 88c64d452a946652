/*
 * Supplies input that a test sets by hand, so no window or real device is needed. Held keys,
 * repeats, axes, buttons and mouse state stay as they are until the test changes them. Queued
 * keys, queued characters and mouse press counts are used up by reading, so a second sample no
 * longer sees them.
 */
using System.Numerics;
using Duskhand.Desktop.Input;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A keyboard, mouse and gamepad set by the test.</summary>
internal sealed class FakeInputDevice : IInputDevice
{
    public readonly HashSet<KeyboardKey> Down = new();
    public readonly Queue<KeyboardKey> Pressed = new();
    public readonly Queue<int> Typed = new();
    public readonly Dictionary<GamepadAxis, float> Axes = new();
    public readonly HashSet<GamepadButton> Buttons = new();

    public readonly HashSet<KeyboardKey> Repeating = new();

    public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
    public bool IsKeyRepeated(KeyboardKey key) => Repeating.Contains(key);
    public KeyboardKey NextKeyPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : KeyboardKey.Null;
    public int NextCharTyped() => Typed.Count > 0 ? Typed.Dequeue() : 0;
    public Vector2 MousePosition { get; set; }
    public bool IsMouseDown { get; set; }
    public bool IsRightMouseDown { get; set; }
    public bool IsMouseButtonDown(int button) => button == 0 ? IsMouseDown : button == 1 && IsRightMouseDown;
    public Vector2 MouseDelta { get; set; }
    /// <summary>
    /// Indexed by button, 0 for left and 1 for right; another index throws.
    /// </summary>
    public readonly int[] Presses = new int[2];
    /// <summary>
    /// Reading takes the count: with 2 stored, the first call gives 2 and the next gives 0.
    /// </summary>
    public int MousePresses(int button)
    {
        var count = Presses[button];
        Presses[button] = 0;
        return count;
    }
    public bool IsGamepadAvailable { get; set; }
    public float GamepadAxis(GamepadAxis axis) => Axes.GetValueOrDefault(axis);
    public bool IsGamepadButtonDown(GamepadButton button) => Buttons.Contains(button);
}
