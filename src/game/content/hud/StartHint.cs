using Duskhand.Platform.Input;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The hint at the start of play: names the controls of the device in use (keys and mouse, a gamepad, or the on-screen
/// controls) and goes away as soon as the player moves, turns or throws, when the level ends, or after <see cref="seconds"/> at the latest.
/// </summary>
internal sealed class StartHint : Behaviour
{
    public const string TouchText = "MOVE WITH THE STICK\nTHROW WITH THE BUTTONS";
    /// <summary>The keys as the player has bound them (by default "MOVE: W A S D   TURN: MOUSE OR Q / E" over "THROW: CLICK OR SPACE   SUPER: R   PAUSE: ESC").</summary>
    public static string KeyboardText =>
        $"MOVE: {ControlNames.MoveKeys}   TURN: MOUSE OR {ControlNames.TurnKeys}\nTHROW: CLICK OR {ControlNames.ThrowKey}   SUPER: {ControlNames.SuperKey}   PAUSE: {ControlNames.PauseKey}";
    public const string GamepadText = "MOVE: LEFT STICK   TURN: RIGHT STICK\nTHROW: A   SUPER: Y   PAUSE: START";

    private const float MouseX = 0.01f;

    internal TextLabel? label;
    internal float seconds = 10f;

    [NonSerialized] private double _shownAt;

    public static string TextFor(ControlScheme scheme) => scheme switch
    {
        ControlScheme.KeyboardMouse => KeyboardText,
        ControlScheme.Gamepad => GamepadText,
        _ => TouchText,
    };

    protected override void OnEnabled()
    {
        _shownAt = GameTime.Time;
        if (label.IsLive()) label.Text = TextFor(Engine.Require.Input.ControlScheme);
    }

    protected override void OnFrame()
    {
        var input = Engine.Require.Input;
        var moved = input.GetAxis(Axis.HORIZONTAL) != 0 || input.GetAxis(Axis.VERTICAL) != 0 || MathF.Abs(input.GetAxis("Mouse X")) > MouseX
            || input.GetKeyDown("Space") || input.GetKeyDown("F");
        // A level that ends (won or lost) takes the hint with it, so it never lies over the end screens.
        var ended = GameController.Instance is { } game && game.IsLive() && !game.IsInPlay;
        if (moved || ended || GameTime.Time - _shownAt >= seconds) Owner.SetActive(false);
    }
}
