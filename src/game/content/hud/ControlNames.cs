using Duskhand.Platform.Input;

namespace TALMOR.Duskhand;

/// <summary>What the key prompts and the start hint call the controls on each device.</summary>
public static class ControlNames
{
    /// <summary>The keyboard's names; the window host sets them from the player's key bindings.</summary>
    public static string ThrowKey { get; set; } = "SPACE";
    public static string SecondThrowKey { get; set; } = "F";
    public static string SuperKey { get; set; } = "R";
    public static string MoveKeys { get; set; } = "W A S D";
    public static string TurnKeys { get; set; } = "Q / E";
    public static string PauseKey { get; set; } = "ESC";

    public const string ThrowButton = "A";
    public const string SecondThrowButton = "X";
    public const string SuperButton = "Y";

    static ControlNames() => StaticResets.Register(static () =>
    {
        ThrowKey = "SPACE";
        SecondThrowKey = "F";
        SuperKey = "R";
        MoveKeys = "W A S D";
        TurnKeys = "Q / E";
        PauseKey = "ESC";
    });

    public static string For(PromptedControl control, ControlScheme scheme)
    {
        var pad = scheme == ControlScheme.Gamepad;
        return control switch
        {
            PromptedControl.SecondThrow => pad ? SecondThrowButton : SecondThrowKey,
            PromptedControl.Super => pad ? SuperButton : SuperKey,
            _ => pad ? ThrowButton : ThrowKey,
        };
    }
}

public enum PromptedControl
{
    Throw,
    SecondThrow,
    Super,
}
