/*
 * Forwards each control that InputMapper samples straight to the engine's InputState, in call
 * order and keeping nothing itself.
 */
using System.Numerics;
using Duskhand.Platform.Input;

namespace Duskhand.Desktop.Input;

/// <summary>Feeds the engine's input state.</summary>
internal sealed class EngineInputSink : IInputSink
{
    private readonly InputState _input;

    public EngineInputSink(InputState input)
    {
        _input = input;
    }

    public void Axis(string name, float value) => _input.FeedAxis(name, value);

    public void Pointer(bool down, Vector2 canvasPosition) => _input.FeedPointer(down, canvasPosition);

    public void Key(string name, bool down) => _input.FeedKey(name, down);

    /// <summary>
    /// The span views a buffer InputMapper reuses for later frames, so its characters are only good
    /// during this call.
    /// </summary>
    public void Text(ReadOnlySpan<char> typed) => _input.FeedText(typed);
}
