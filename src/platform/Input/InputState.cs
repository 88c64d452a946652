using System.Numerics;

namespace Duskhand.Platform.Input;

/// <summary>
/// What the player is doing this frame: named axes ("Horizontal", "Vertical", "Mouse X") and the pointer.
/// The host, tests and the autoplay bot feed it between frames; the engine latches it once at the start of each frame,
/// so every behaviour in a frame sees the same state.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> _fedAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _frameAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _widgetAxes = new(StringComparer.Ordinal);
    private bool _fedPointerDown;
    private Vector2 _fedPointerPosition;

    /// <summary>An axis value in −1..1: what the host fed plus what on-screen controls report, clamped.</summary>
    public float GetAxis(string name)
    {
        _frameAxes.TryGetValue(name, out var fed);
        _widgetAxes.TryGetValue(name, out var widget);
        return Math.Clamp(fed + widget, -1f, 1f);
    }

    /// <summary>Feeds an axis from the host, a test or the bot; it holds until fed again.</summary>
    public void FeedAxis(string name, float value) => _fedAxes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>Set by an on-screen control (joystick, turning pad) while it is being dragged.</summary>
    public void SetWidgetAxis(string name, float value) => _widgetAxes[name] = value;

    /// <summary>Feeds the pointer (mouse or touch) in canvas units: 1080 × 1920, origin at the top left.</summary>
    public void FeedPointer(bool down, Vector2 canvasPosition)
    {
        _fedPointerDown = down;
        _fedPointerPosition = canvasPosition;
    }

    public bool PointerDown { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    internal void BeginFrame()
    {
        foreach (var pair in _fedAxes) _frameAxes[pair.Key] = pair.Value;
        var wasDown = PointerDown;
        PointerDelta = wasDown && _fedPointerDown ? _fedPointerPosition - PointerPosition : Vector2.Zero;
        PointerDown = _fedPointerDown;
        PointerPosition = _fedPointerPosition;
        PointerPressedThisFrame = PointerDown && !wasDown;
        PointerReleasedThisFrame = !PointerDown && wasDown;
    }

    internal void EndFrame()
    {
    }
}

/// <summary>Shortcut to the running engine's input.</summary>
public static class Controls
{
    public static float GetAxis(string name) => Engine.Require.Input.GetAxis(name);
}
