using System.Numerics;
using System.Reflection;
using Duskhand.Platform.Input;

namespace Duskhand.Desktop.Input;

/// <summary>
/// Feeds the engine's input state. Axes and the pointer go straight in. Keys and typed text go to
/// <c>InputState.FeedKey(string, bool)</c> and <c>InputState.FeedText(string)</c> when the engine has them, and are
/// dropped otherwise.
/// </summary>
internal sealed class EngineInputSink : IInputSink
{
    private readonly InputState _input;
    private readonly Action<string, bool>? _feedKey;
    private readonly Action<string>? _feedText;

    public EngineInputSink(InputState input)
    {
        _input = input;
        // Seam: key and text feeding arrive with the user-interface work. Bound by name once at start so this host runs
        // before and after that lands; replace with direct calls once both are in the same tree.
        _feedKey = Bind<Action<string, bool>>(input, "FeedKey", typeof(string), typeof(bool));
        _feedText = Bind<Action<string>>(input, "FeedText", typeof(string));
    }

    public bool FeedsKeys => _feedKey is not null;

    public void Axis(string name, float value) => _input.FeedAxis(name, value);

    public void Pointer(bool down, Vector2 canvasPosition) => _input.FeedPointer(down, canvasPosition);

    public void Key(string name, bool down) => _feedKey?.Invoke(name, down);

    public void Text(string typed) => _feedText?.Invoke(typed);

    private static T? Bind<T>(InputState target, string name, params Type[] parameters) where T : Delegate =>
        typeof(InputState).GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameters)?.CreateDelegate<T>(target);
}
