/*
 * Carries at most one value for a call by name, with Kind telling which property holds it. Values
 * come in through the implicit conversions or through Of, and EventList passes Kind to MethodCalls
 * when it prepares a binding.
 */
namespace Duskhand.Platform;

public enum ArgumentKind
{
    /// <summary>
    /// Must stay first: a default EventArgument has kind 0, which is how None and an omitted
    /// argument come to mean no argument.
    /// </summary>
    None,
    Bool,
    Int,
    Float,
    Text,
    Object,
}

/// <summary>The zero or one argument of a call by name (buttons, animation events, tween callbacks, event lists).</summary>
[Serializable]
public readonly struct EventArgument
{
    /// <summary>
    /// Nothing checks that kind matches the value given; the properties left out keep their
    /// defaults.
    /// </summary>
    public EventArgument(ArgumentKind kind, bool b = false, int i = 0, float f = 0, string? text = null, object? obj = null)
    {
        Kind = kind;
        Bool = b;
        Int = i;
        Float = f;
        Text = text;
        Object = obj;
    }

    public ArgumentKind Kind { get; }
    public bool Bool { get; }
    public int Int { get; }
    public float Float { get; }
    public string? Text { get; }
    public object? Object { get; }

    public static EventArgument None => default;

    public static implicit operator EventArgument(bool value) => new(ArgumentKind.Bool, b: value);
    public static implicit operator EventArgument(int value) => new(ArgumentKind.Int, i: value);
    public static implicit operator EventArgument(float value) => new(ArgumentKind.Float, f: value);
    public static implicit operator EventArgument(string value) => new(ArgumentKind.Text, text: value);

    /// <summary>
    /// Goes by the runtime type: 5 becomes Int and 5f Float, but 5.0 is a double, has no arm of its
    /// own and stays boxed as Object.
    /// </summary>
    public static EventArgument Of(object? value) => value switch
    {
        null => default,
        bool b => b,
        int i => i,
        float f => f,
        string s => s,
        _ => new EventArgument(ArgumentKind.Object, obj: value),
    };

    public override string ToString() => Kind switch
    {
        ArgumentKind.Bool => Bool.ToString(),
        ArgumentKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ArgumentKind.Float => Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ArgumentKind.Text => Text ?? "",
        ArgumentKind.Object => Object?.ToString() ?? "",
        _ => "",
    };
}
