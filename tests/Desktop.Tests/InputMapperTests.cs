/*
 * Feeds scripted device state through one InputMapper and checks the axes, keys, text and pointer
 * that reach a recording sink, along with the host commands returned. Each call to Sample stands
 * for one frame. The mapper remembers held keys, held mouse buttons and the last device between
 * calls, so the order of the samples matters and a release shows only in a later one. The tests
 * start no engine and therefore need no shared collection.
 */
using System.Numerics;
using Duskhand.Desktop.Input;
using Duskhand.Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

public sealed class InputMapperTests
{
    private sealed class RecordingSink : IInputSink
    {
        /// <summary>
        /// Keeps just the latest value of an axis, while Keys and Text below keep the whole
        /// sequence.
        /// </summary>
        public readonly Dictionary<string, float> Axes = new();
        public readonly List<string> Keys = new();
        public readonly List<string> Text = new();
        public (bool Down, Vector2 Position) Pointer;

        public void Axis(string name, float value) => Axes[name] = value;
        /// <summary>
        /// Implemented explicitly because the field of the same name already takes the name in this
        /// class; Text below is the same case.
        /// </summary>
        void IInputSink.Pointer(bool down, Vector2 canvasPosition) => Pointer = (down, canvasPosition);
        public void Key(string name, bool down) => Keys.Add($"{name} {(down ? "down" : "up")}");
        void IInputSink.Text(ReadOnlySpan<char> typed) => Text.Add(typed.ToString());
    }

    // A 540 × 960 window shows the 1080 × 1920 canvas at half size with no bars.
    private static readonly GameArea Window = GameArea.Fit(540, 960);

    /// <summary>
    /// xUnit builds a new instance for each test case, so no held key and no mapper memory passes
    /// from one case to the next.
    /// </summary>
    private readonly FakeInputDevice _device = new();
    private readonly RecordingSink _sink = new();
    private readonly InputMapper _mapper = new();

    private HostCommands Frame(bool pointerBlocked = false) => _mapper.Sample(_device, Window, _sink, pointerBlocked);

    /// <summary>
    /// Opposite keys cancel out, as A with D gives 0. Two keys for the same direction don't add up:
    /// Right with D gives 1, not 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyboardKey.W }, 0f, 1f, 0f)]
    [InlineData(new[] { KeyboardKey.Down, KeyboardKey.A }, -1f, -1f, 0f)]
    [InlineData(new[] { KeyboardKey.Right, KeyboardKey.D }, 1f, 0f, 0f)]
    [InlineData(new[] { KeyboardKey.A, KeyboardKey.D }, 0f, 0f, 0f)]
    [InlineData(new[] { KeyboardKey.E }, 0f, 0f, 1f)]
    [InlineData(new[] { KeyboardKey.Q, KeyboardKey.W }, 0f, 1f, -1f)]
    public void Keys_give_the_movement_and_turning_axes(KeyboardKey[] held, float horizontal, float vertical, float turn)
    {
        _device.Down.UnionWith(held);
        Frame();
        Assert.Equal(horizontal, _sink.Axes[InputMapper.Horizontal]);
        Assert.Equal(vertical, _sink.Axes[InputMapper.Vertical]);
        Assert.Equal(turn * TurnInput.SlowDegreesPerSecond / TurnInput.PlayerTurnFactor, _sink.Axes[InputMapper.MouseX], 4);

        _device.Down.Clear();
        Frame();
        // The sink keeps old values, so this passes only if the mapper reports zeros after the
        // release and doesn't just fall silent.
        Assert.All(_sink.Axes.Values, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_mouse_is_only_the_pointer_so_a_drag_turns_through_the_on_screen_turning_area_alone()
    {
        _device.MousePosition = new Vector2(400, 500);
        _device.IsMouseDown = true;
        Frame();
        // The drag of 50 pixels moves the pointer to 450 × 2 = 900 on the canvas, while the
        // turning axis stays at 0.
        _device.MousePosition = new Vector2(450, 500);
        Frame();

        Assert.Equal((true, new Vector2(900, 1000)), _sink.Pointer);
        Assert.Equal(0f, _sink.Axes[InputMapper.MouseX]);
    }

    [Fact]
    public void The_pointer_is_mapped_through_the_game_area_and_held_up_while_blocked()
    {
        // The centre of this window, (640, 360), lands on (960, 540), which is 1.5 canvas units
        // per pixel. A wide window is thus not measured against the upright 1080 × 1920 canvas,
        // whose centre is (540, 960).
        var wide = GameArea.Fit(1280, 720);
        _device.MousePosition = new Vector2(640, 360);
        _device.IsMouseDown = true;
        _mapper.Sample(_device, wide, _sink, pointerBlocked: false);
        Assert.Equal(new Vector2(960, 540), _sink.Pointer.Position);

        // The mouse button is still held in the device, so only the block can make the pointer
        // report up.
        _mapper.Sample(_device, wide, _sink, pointerBlocked: true);
        Assert.False(_sink.Pointer.Down);
    }

    [Fact]
    public void Attack_keys_are_fed_on_change_and_a_tap_within_one_frame_still_presses()
    {
        // Space is held for two frames but gives one "down", and its "up" comes in the third. R is
        // only in the press queue and never in the held set, as with a tap shorter than a frame,
        // so its down and up come from the same sample.
        _device.Down.Add(KeyboardKey.Space);
        _device.Pressed.Enqueue(KeyboardKey.Space);
        Frame();
        Frame();
        _device.Down.Clear();
        Frame();
        _device.Pressed.Enqueue(KeyboardKey.R);
        Frame();

        Assert.Equal(new[] { "Space down", "Space up", "R down", "R up" }, _sink.Keys);
    }

    [Fact]
    public void Host_keys_come_from_the_press_queue_and_typed_characters_arrive_as_text()
    {
        // F11 and F3 become commands only. Escape is both a command and a key for the game, and
        // Backspace is both a key and a "\b" placed after the typed characters.
        _device.Pressed.Enqueue(KeyboardKey.F11);
        _device.Pressed.Enqueue(KeyboardKey.F3);
        _device.Pressed.Enqueue(KeyboardKey.Escape);
        _device.Pressed.Enqueue(KeyboardKey.Backspace);
        "ab7".ToList().ForEach(c => _device.Typed.Enqueue(c));

        var commands = Frame();

        Assert.Equal(HostCommands.ToggleFullscreen | HostCommands.ToggleDebugOverlay | HostCommands.TogglePause, commands);
        Assert.Equal(new[] { "ab7\b" }, _sink.Text);
        Assert.Equal(new[] { "Escape down", "Escape up", "Backspace down", "Backspace up" }, _sink.Keys);

        // The queues are empty by now, so this second "\b" comes from the key repeat alone.
        _device.Down.Add(KeyboardKey.Backspace);
        _device.Repeating.Add(KeyboardKey.Backspace);
        Assert.Equal(HostCommands.None, Frame());
        Assert.Equal("\b", _sink.Text[^1]);
    }

    [Fact]
    public void Characters_beyond_the_first_plane_arrive_whole_and_what_is_no_character_types_nothing()
    {
        // The first value needs two UTF-16 units and must not be split. 0xD800 is half of a
        // surrogate pair, 0x7 is a control character and 0x110000 lies past the last code point,
        // 0x10FFFF. Those three are dropped without losing their neighbours.
        foreach (var c in new[] { 0x1F5E1, 0xD800, 0x7, 0x110000, 'é' }) _device.Typed.Enqueue(c);

        Frame();

        Assert.Equal(new[] { "\U0001F5E1é" }, _sink.Text);
    }

    [Fact]
    public void The_gamepad_moves_turns_presses_and_pauses_with_a_dead_zone()
    {
        _device.IsGamepadAvailable = true;
        // 0.1 falls inside the dead zone and gives 0. On the other axis -0.8 arrives as 0.8: the
        // sign is turned, and the size isn't rescaled.
        _device.Axes[GamepadAxis.LeftX] = 0.1f;
        _device.Axes[GamepadAxis.LeftY] = -0.8f;
        _device.Axes[GamepadAxis.RightX] = 0.5f;
        _device.Buttons.Add(GamepadButton.RightFaceLeft);
        _device.Buttons.Add(GamepadButton.MiddleRight);

        var commands = Frame();

        Assert.Equal(0f, _sink.Axes[InputMapper.Horizontal]);
        Assert.Equal(0.8f, _sink.Axes[InputMapper.Vertical], 4);
        // The turning stick is rescaled from its dead zone of 0.15 up to 1 and then squared: 0.35
        // / 0.85 is about 0.41, which leaves about 0.17 of the slow turning rate.
        var shaped = MathF.Pow((0.5f - 0.15f) / 0.85f, 2);
        Assert.Equal(shaped * TurnInput.SlowDegreesPerSecond / TurnInput.PlayerTurnFactor, _sink.Axes[InputMapper.MouseX], 4);
        Assert.Contains("F down", _sink.Keys);
        Assert.Equal(HostCommands.TogglePause, commands);
        // The pause button is still held here, so the command must come from the press and not
        // from the holding.
        Assert.Equal(HostCommands.None, Frame());
    }

    /// <summary>
    /// Records each pointer state in order, because a down and an up within one sample would leave
    /// only the up in RecordingSink.
    /// </summary>
    private sealed class PointerLog : IInputSink
    {
        public readonly List<bool> Pointer = new();
        public readonly List<string> Keys = new();
        public void Axis(string name, float value) { }
        void IInputSink.Pointer(bool down, Vector2 canvasPosition) => Pointer.Add(down);
        public void Key(string name, bool down) => Keys.Add($"{name} {(down ? "down" : "up")}");
        public void Text(ReadOnlySpan<char> typed) { }
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_is_one_click_and_captured_clicks_throw()
    {
        var log = new PointerLog();
        // A press is counted while IsMouseDown stays false: the button was already up again when
        // the frame sampled it.
        _device.Presses[0] = 1;
        _mapper.Sample(_device, Window, log, InputFrame.Free());
        Assert.Equal(new[] { true, false }, log.Pointer);

        log.Pointer.Clear();
        _mapper.Sample(_device, Window, log, InputFrame.Free());
        Assert.Equal(new[] { false }, log.Pointer);

        // With the look captured, the left button acts as Space and the right one as F, and the
        // pointer only reports up.
        var captured = InputFrame.Free() with { LookCaptured = true };
        _device.Presses[0] = 1;
        _device.Presses[1] = 1;
        log.Pointer.Clear();
        _mapper.Sample(_device, Window, log, captured);
        Assert.Equal(new[] { false }, log.Pointer);
        Assert.Equal(new[] { "Space down", "Space up", "F down", "F up" }, log.Keys);

        // Under the pause menu nothing reaches the game.
        log.Keys.Clear();
        _device.Presses[0] = 1;
        _device.Down.Add(KeyboardKey.Enter);
        _mapper.Sample(_device, Window, log, captured with { Blocked = true });
        Assert.Empty(log.Keys);
    }

    [Fact]
    public void A_mouse_button_held_from_the_menu_throws_nothing_until_it_is_let_go()
    {
        var log = new PointerLog();
        var captured = InputFrame.Free() with { LookCaptured = true };
        // RESUME is clicked on the press: the next frame is in play with the button still down.
        _device.IsMouseDown = true;
        _device.Presses[0] = 1;
        _mapper.Sample(_device, Window, log, captured with { Blocked = true });
        // Cleared by hand, so the next frames see a button that is held without a new press,
        // whether or not the blocked sample read the count.
        _device.Presses[0] = 0;
        _mapper.Sample(_device, Window, log, captured);
        _mapper.Sample(_device, Window, log, captured);
        Assert.Empty(log.Keys);

        // Let go, the next press throws as ever.
        _device.IsMouseDown = false;
        // This sample with the button up is needed: through it the mapper learns of the release
        // and accepts the next press.
        _mapper.Sample(_device, Window, log, captured);
        _device.IsMouseDown = true;
        _device.Presses[0] = 1;
        _mapper.Sample(_device, Window, log, captured);
        Assert.Equal(new[] { "Space down" }, log.Keys);
    }

    [Fact]
    public void The_first_use_of_a_device_names_it_at_once_and_a_free_pointer_moving_names_none()
    {
        var captured = InputFrame.Free() with { LookCaptured = true };
        _device.IsGamepadAvailable = true;

        _device.MousePosition = new Vector2(640, 360);
        _device.MouseDelta = new Vector2(640, 360);
        _mapper.Sample(_device, Window, _sink, InputFrame.Free());
        Assert.Null(_mapper.UsedThisFrame);

        // The fake keeps its delta until told otherwise, and movement under a captured look counts
        // as use of the mouse, so it is cleared before the gamepad's turn.
        _device.MouseDelta = Vector2.Zero;
        _device.Buttons.Add(GamepadButton.RightFaceUp);
        _mapper.Sample(_device, Window, _sink, captured);
        Assert.Equal(InputDeviceKind.Gamepad, _mapper.UsedThisFrame);

        _device.Buttons.Clear();
        _device.Pressed.Enqueue(KeyboardKey.R);
        _mapper.Sample(_device, Window, _sink, captured);
        Assert.Equal(InputDeviceKind.KeyboardMouse, _mapper.UsedThisFrame);

        _device.Axes[GamepadAxis.RightX] = 0.9f;
        _mapper.Sample(_device, Window, _sink, captured);
        Assert.Equal(InputDeviceKind.Gamepad, _mapper.UsedThisFrame);

        // The stick would otherwise still be deflected and compete with the mouse movement in the
        // same sample.
        _device.Axes.Clear();
        _device.MouseDelta = new Vector2(3, 0);
        _mapper.Sample(_device, Window, _sink, captured);
        Assert.Equal(InputDeviceKind.KeyboardMouse, _mapper.UsedThisFrame);

        // With nothing in use UsedThisFrame goes back to null, while LastDevice keeps the device
        // used before.
        _device.MouseDelta = Vector2.Zero;
        _mapper.Sample(_device, Window, _sink, captured);
        Assert.Null(_mapper.UsedThisFrame);
        Assert.Equal(InputDeviceKind.KeyboardMouse, _mapper.LastDevice);
    }
}
