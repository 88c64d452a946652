using System.Text;
using Raylib_cs;

namespace Duskhand.Desktop.Input;

/// <summary>What a bound key does in play.</summary>
internal enum BoundAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    TurnLeft,
    TurnRight,
    Throw,
    Super,
    Pause,
}

/// <summary>
/// The keys of play: one per action, no key bound twice. The arrows move as well whatever is bound, and F3, F11 and the
/// menu's Return stay the host's own, so they can't be taken. Stored as "MoveForward=W,MoveBack=S,…" with the key names
/// of the input library; a stored list that names an unknown action or key, or binds a key twice, is set aside for the
/// defaults and the reason is given.
/// </summary>
internal sealed class KeyBindings
{
    public static readonly BoundAction[] Actions = Enum.GetValues<BoundAction>();

    private static readonly KeyboardKey[] DefaultKeys =
    {
        KeyboardKey.W, KeyboardKey.S, KeyboardKey.A, KeyboardKey.D, KeyboardKey.Q, KeyboardKey.E, KeyboardKey.Space, KeyboardKey.R, KeyboardKey.Escape,
    };

    private static readonly KeyboardKey[] Reserved =
    {
        KeyboardKey.F3, KeyboardKey.F11, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
    };

    private readonly KeyboardKey[] _keys;

    private KeyBindings(KeyboardKey[] keys) => _keys = keys;

    public static KeyBindings Default { get; } = new((KeyboardKey[])DefaultKeys.Clone());

    public KeyboardKey this[BoundAction action] => _keys[(int)action];

    /// <summary>
    /// These bindings with <paramref name="action"/> on <paramref name="key"/>, or null with the reason when the key is
    /// bound to another action already or kept by the host.
    /// </summary>
    public KeyBindings? With(BoundAction action, KeyboardKey key, out string? refusal)
    {
        refusal = null;
        if (Array.IndexOf(Reserved, key) >= 0 || key == KeyboardKey.Null)
        {
            refusal = $"{KeyName(key)} CAN'T BE BOUND";
            return null;
        }
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] != key || i == (int)action) continue;
            refusal = $"{KeyName(key)} IS ALREADY BOUND TO {ActionName(Actions[i])}";
            return null;
        }
        var keys = (KeyboardKey[])_keys.Clone();
        keys[(int)action] = key;
        return new KeyBindings(keys);
    }

    /// <summary>The stored form.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        for (var i = 0; i < _keys.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(Actions[i]).Append('=').Append(_keys[i]);
        }
        return text.ToString();
    }

    /// <summary>Reads the stored form; actions it leaves out keep their default keys.</summary>
    public static KeyBindings? Parse(string stored, out string? problem)
    {
        problem = null;
        var keys = (KeyboardKey[])DefaultKeys.Clone();
        foreach (var part in stored.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Split('=', 2, StringSplitOptions.TrimEntries);
            if (pair.Length != 2 || !Enum.TryParse<BoundAction>(pair[0], out var action) || !Enum.IsDefined(action))
            {
                problem = $"\"{part}\" names no action";
                return null;
            }
            if (!Enum.TryParse<KeyboardKey>(pair[1], out var key) || !Enum.IsDefined(key) || key == KeyboardKey.Null || Array.IndexOf(Reserved, key) >= 0)
            {
                problem = $"\"{pair[1]}\" is not a key that can be bound";
                return null;
            }
            keys[(int)action] = key;
        }
        for (var i = 0; i < keys.Length; i++)
        for (var j = i + 1; j < keys.Length; j++)
        {
            if (keys[i] != keys[j]) continue;
            problem = $"{keys[i]} is bound to both {Actions[i]} and {Actions[j]}";
            return null;
        }
        return new KeyBindings(keys);
    }

    public static string ActionName(BoundAction action) => action switch
    {
        BoundAction.MoveForward => "MOVE FORWARD",
        BoundAction.MoveBack => "MOVE BACK",
        BoundAction.MoveLeft => "MOVE LEFT",
        BoundAction.MoveRight => "MOVE RIGHT",
        BoundAction.TurnLeft => "TURN LEFT",
        BoundAction.TurnRight => "TURN RIGHT",
        BoundAction.Throw => "THROW",
        BoundAction.Super => "SUPER",
        _ => "PAUSE",
    };

    /// <summary>A key as the player reads it on a prompt: "SPACE", "R", "ESC", "LEFT SHIFT".</summary>
    public static string KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => "ESC",
        KeyboardKey.Space => "SPACE",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        _ => SplitWords(key.ToString()).ToUpperInvariant(),
    };

    private static string SplitWords(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }
}
