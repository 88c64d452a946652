using System.Numerics;

namespace Duskhand.Platform.Input;

/// <summary>
/// What the player is doing this frame: named axes ("Horizontal", "Vertical", "Mouse X"), keys, typed text and up to
/// <see cref="MaxPointers"/> pointers (mouse or touches). The host, tests and the autoplay bot feed it between frames;
/// the engine latches it once at the start of each frame, so every behaviour in a frame sees the same state.
/// A key or pointer pressed and released between two frames still reads as pressed for one frame and released the next.
/// </summary>
public sealed class InputState
{
    /// <summary>How many pointers are tracked; pointer 0 is the mouse or the first touch.</summary>
    public const int MaxPointers = 5;

    /// <summary>The kind of controls the player is using, as the host last saw it, so hints can name the right ones.</summary>
    public ControlScheme ControlScheme { get; set; } = ControlScheme.Touch;

    private readonly Dictionary<string, float> _fedAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _frameAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _widgetAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unboundedAxes = new(StringComparer.Ordinal) { "Mouse X", "Mouse Y" };
    private readonly Dictionary<string, ButtonRecord> _keys = new(StringComparer.OrdinalIgnoreCase);
    private readonly ButtonRecord[] _pointerButtons = new ButtonRecord[MaxPointers];
    private readonly PointerRecord[] _pointers = new PointerRecord[MaxPointers];
    private char[] _fedText = new char[32];
    private int _fedTextLength;
    private char[] _frameText = new char[32];
    private int _frameTextLength;

    private readonly Vector2[] _lastTapPointer = new Vector2[MaxPointers];
    private readonly Dictionary<string, float> _lastTapAxes = new(StringComparer.Ordinal);

    public InputState()
    {
        for (var i = 0; i < MaxPointers; i++) _pointerButtons[i] = new ButtonRecord();
    }

    /// <summary>
    /// Sees every feed as it enters (a recording listens here); a feed that changes nothing is not passed on.
    /// Null when nothing listens.
    /// </summary>
    public IInputTap? Tap { get; set; }

    /// <summary>While true the host's, tests' and the bot's feeds are ignored: a replay alone feeds the game.</summary>
    public bool FeedsLocked { get; set; }

    /// <summary>
    /// True while a text field has the keyboard (set by the user interface each frame): the keys then go to the field
    /// alone, so the axes read 0 and no key reads as held, pressed or released.
    /// </summary>
    public bool TextEntryActive { get; internal set; }

    /// <summary>
    /// True while a masked field (a password) has the keyboard. What is typed then reaches the field and nothing
    /// else: no recording sees it, and key presses other than the field's own ("Return", "Escape", "Backspace") reach
    /// neither the game nor a recording. What the typing leads to is kept with <see cref="Outcome"/> instead.
    /// </summary>
    public bool SecretEntry { get; internal set; }

    /// <summary>Where a replay's recorded outcomes come from; null when the game decides for itself.</summary>
    internal IOutcomeSource? Outcomes { get; set; }

    /// <summary>
    /// The outcome of a check on something secret the player typed (is this the password?), by name. A recording keeps
    /// the outcome in place of what was typed, and a replay gets the recorded outcome back, so a run with a login
    /// replays the same without the secret ever being written down.
    /// </summary>
    public bool Outcome(string name, bool outcome)
    {
        if (Outcomes is { } recorded) return recorded.Next(name);
        Tap?.Outcome(name, outcome);
        return outcome;
    }

    /// <summary>
    /// An axis value: what the host fed plus what on-screen controls report. Movement axes are clamped to −1..1;
    /// rate axes ("Mouse X", "Mouse Y" and those marked with <see cref="MarkUnbounded"/>) are not.
    /// </summary>
    public float GetAxis(string name)
    {
        if (TextEntryActive) return 0f;
        _frameAxes.TryGetValue(name, out var fed);
        _widgetAxes.TryGetValue(name, out var widget);
        var sum = fed + widget;
        return _unboundedAxes.Contains(name) ? sum : Math.Clamp(sum, -1f, 1f);
    }

    /// <summary>Lets an axis report values beyond −1..1 (a turning rate rather than a stick deflection).</summary>
    public void MarkUnbounded(string axisName) => _unboundedAxes.Add(axisName);

    /// <summary>Feeds an axis from the host, a test or the bot; it holds until fed again and is seen from the next frame.</summary>
    public void FeedAxis(string name, float value)
    {
        if (FeedsLocked) return;
        if (Tap is { } tap && !(_lastTapAxes.TryGetValue(name, out var last) && last.Equals(value)))
        {
            _lastTapAxes[name] = value;
            tap.Axis(name, value);
        }
        FeedAxisNow(name, value);
    }

    internal void FeedAxisNow(string name, float value) =>
        _fedAxes[name] = _unboundedAxes.Contains(name) ? value : Math.Clamp(value, -1f, 1f);

    /// <summary>Set by an on-screen control (joystick, turning pad) while it is being dragged; seen at once.</summary>
    public void SetWidgetAxis(string name, float value) => _widgetAxes[name] = value;

    /// <summary>Feeds the pointer (mouse or first touch) in canvas units: 1080 × 1920, origin at the top left, y down.</summary>
    public void FeedPointer(bool down, Vector2 canvasPosition) => FeedTouch(0, down, canvasPosition);

    /// <summary>Feeds one touch (0 to <see cref="MaxPointers"/> − 1) in canvas units.</summary>
    public void FeedTouch(int pointerId, bool down, Vector2 canvasPosition)
    {
        if ((uint)pointerId >= MaxPointers) throw new ArgumentOutOfRangeException(nameof(pointerId), pointerId, $"Pointers are numbered 0 to {MaxPointers - 1}.");
        if (FeedsLocked) return;
        if (Tap is { } tap && (down != _pointerButtons[pointerId].Fed || canvasPosition != _lastTapPointer[pointerId]))
        {
            _lastTapPointer[pointerId] = canvasPosition;
            tap.Touch(pointerId, down, canvasPosition);
        }
        FeedTouchNow(pointerId, down, canvasPosition);
    }

    internal void FeedTouchNow(int pointerId, bool down, Vector2 canvasPosition)
    {
        if ((uint)pointerId >= MaxPointers) return;
        _pointerButtons[pointerId].Feed(down);
        _pointers[pointerId].FedPosition = canvasPosition;
    }

    /// <summary>Feeds a key by name ("Space", "F", "R", "Escape", "Return", "Backspace"...); names ignore letter case.</summary>
    public void FeedKey(string keyName, bool down)
    {
        if (FeedsLocked) return;
        if (down && SecretEntry && !IsEntryKey(keyName)) return;
        if (Tap is { } tap && GetFed(keyName) != down) tap.Key(keyName, down);
        FeedKeyNow(keyName, down);
    }

    private static bool IsEntryKey(string keyName) =>
        keyName.Equals("Return", StringComparison.OrdinalIgnoreCase) || keyName.Equals("Escape", StringComparison.OrdinalIgnoreCase)
        || keyName.Equals("Backspace", StringComparison.OrdinalIgnoreCase);

    private bool GetFed(string keyName) => _keys.TryGetValue(keyName, out var r) && r.Fed;

    internal void FeedKeyNow(string keyName, bool down)
    {
        if (!_keys.TryGetValue(keyName, out var record))
        {
            if (!down) return;
            record = new ButtonRecord();
            _keys[keyName] = record;
        }
        record.Feed(down);
    }

    /// <summary>Feeds typed characters; the focused input field receives them on the next frame. '\b' deletes one.</summary>
    public void FeedText(string text) => FeedText(text.AsSpan());

    /// <summary>Text typed this frame; only a recording makes a string of it.</summary>
    public void FeedText(ReadOnlySpan<char> text)
    {
        if (FeedsLocked || text.IsEmpty) return;
        if (!SecretEntry && Tap is { } tap) tap.Text(text.ToString());
        FeedTextNow(text);
    }

    internal void FeedTextNow(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return;
        EnsureCapacity(ref _fedText, _fedTextLength + text.Length);
        text.CopyTo(_fedText.AsSpan(_fedTextLength));
        _fedTextLength += text.Length;
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(string keyName) => !TextEntryActive && _keys.TryGetValue(keyName, out var r) && r.Down;

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(string keyName) => !TextEntryActive && KeyWentDown(keyName);

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(string keyName) => !TextEntryActive && _keys.TryGetValue(keyName, out var r) && r.Released;

    // What the focused text field itself reads, whatever TextEntryActive says.
    internal bool KeyWentDown(string keyName) => _keys.TryGetValue(keyName, out var r) && r.Pressed;

    /// <summary>Characters typed since the previous frame.</summary>
    public ReadOnlySpan<char> TypedText => _frameText.AsSpan(0, _frameTextLength);

    public PointerSample GetPointer(int pointerId)
    {
        var button = _pointerButtons[pointerId];
        ref var p = ref _pointers[pointerId];
        return new PointerSample(pointerId, button.Down, button.Pressed, button.Released, p.Position, p.Delta);
    }

    public bool PointerDown => _pointerButtons[0].Down;

    public bool PointerPressedThisFrame => _pointerButtons[0].Pressed;

    public bool PointerReleasedThisFrame => _pointerButtons[0].Released;

    public Vector2 PointerPosition => _pointers[0].Position;

    public Vector2 PointerDelta => _pointers[0].Delta;

    internal void BeginFrame()
    {
        foreach (var pair in _fedAxes) _frameAxes[pair.Key] = pair.Value;
        foreach (var record in _keys.Values) record.Latch();
        for (var i = 0; i < MaxPointers; i++)
        {
            var button = _pointerButtons[i];
            var wasDown = button.Down;
            button.Latch();
            ref var p = ref _pointers[i];
            p.Delta = wasDown && button.Down ? p.FedPosition - p.Position : Vector2.Zero;
            p.Position = p.FedPosition;
        }
        (_frameText, _fedText) = (_fedText, _frameText);
        _frameTextLength = _fedTextLength;
        _fedTextLength = 0;
    }

    private static void EnsureCapacity(ref char[] buffer, int length)
    {
        if (buffer.Length >= length) return;
        Array.Resize(ref buffer, Math.Max(length, buffer.Length * 2));
    }

    private struct PointerRecord
    {
        public Vector2 FedPosition;
        public Vector2 Position;
        public Vector2 Delta;
    }

    /// <summary>A key or pointer button: the fed state plus the edges that happened since the last latch.</summary>
    private sealed class ButtonRecord
    {
        private bool _fed;
        private bool _pressPending;

        public bool Fed => _fed;
        private bool _releasePending;

        public bool Down { get; private set; }
        public bool Pressed { get; private set; }
        public bool Released { get; private set; }

        public void Feed(bool down)
        {
            if (down == _fed) return;
            _fed = down;
            if (down) _pressPending = true;
            else _releasePending = true;
        }

        public void Latch()
        {
            Pressed = false;
            Released = false;
            if (_pressPending && !Down)
            {
                _pressPending = false;
                Pressed = true;
                Down = true;
                // A press and release between two frames leaves the release for the next frame.
                if (_fed) _releasePending = false;
                return;
            }
            if (_releasePending && Down)
            {
                _releasePending = false;
                Released = true;
                Down = false;
                if (_fed) _pressPending = true;
                return;
            }
            _pressPending = false;
            _releasePending = false;
            Down = _fed;
        }
    }
}

/// <summary>Sees input as it is fed to the engine, before the frame that latches it; see <see cref="InputState.Tap"/>.</summary>
public interface IInputTap
{
    void Axis(string name, float value);

    void Touch(int pointerId, bool down, Vector2 canvasPosition);

    void Key(string keyName, bool down);

    void Text(string typed);

    /// <summary>An on-screen button pressed or released by code (the bot) rather than by a pointer; <paramref name="path"/> names it in the scene.</summary>
    void Button(string path, bool press);

    /// <summary>Something the host did to the game outside its input (a pause menu's restart or sound switch), by name.</summary>
    void Host(string action);

    /// <summary>The outcome of a check on a secret entry (see <see cref="InputState.Outcome"/>), in place of what was typed.</summary>
    void Outcome(string name, bool outcome);
}

/// <summary>Gives back recorded outcomes of secret checks, in the order they were recorded.</summary>
internal interface IOutcomeSource
{
    bool Next(string name);
}

/// <summary>Kinds of controls a player can be using.</summary>
public enum ControlScheme
{
    /// <summary>The on-screen stick, turning pad and buttons.</summary>
    Touch,
    KeyboardMouse,
    Gamepad,
}

/// <summary>One pointer as latched for this frame; positions in canvas units (origin top left, y down).</summary>
public readonly record struct PointerSample(int PointerId, bool Down, bool Pressed, bool Released, Vector2 Position, Vector2 Delta);

/// <summary>Shortcut to the running engine's input.</summary>
public static class Controls
{
    public static float GetAxis(string name) => Engine.Require.Input.GetAxis(name);

    public static bool GetKey(string keyName) => Engine.Require.Input.GetKey(keyName);

    public static bool GetKeyDown(string keyName) => Engine.Require.Input.GetKeyDown(keyName);

    public static bool GetKeyUp(string keyName) => Engine.Require.Input.GetKeyUp(keyName);
}
