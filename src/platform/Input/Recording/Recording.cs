using System.Numerics;
using System.Text.Json;

namespace Duskhand.Platform.Input;

/// <summary>
/// The layout of an input recording: compact JSON, one object a line. The first line is the header (format, game
/// version, seed, frame time, the options that affect play, the starting preferences); then one line for each frame
/// that had input, a frame time of its own, a host-set time scale or a state checksum (every
/// <see cref="ChecksumEveryFrames"/> frames); the last line holds the frame count and the run's summary.
/// <code>
/// {"recording":"duskhand","format":1,"version":"1.0.0","seed":1,"frameSeconds":0.016666666666666666,"options":{...},"preferences":{...}}
/// {"f":61,"e":[["a","Horizontal",0.5],["k","Space",true],["p",0,true,540,960],["t","ab"],["b","Canvas/Play",true],["o","developer login",false]]}
/// {"f":120,"h":"1a2b3c4d"}
/// {"end":3600,"summary":{...}}
/// </code>
/// What is typed into a masked field is never written: the outcome of checking it ("o") stands in its place.
/// Frame numbers count from 1: the input of frame f was fed before the engine stepped its f-th frame, and the checksum of
/// frame f is taken once that frame is over.
/// </summary>
public static class Recording
{
    public const string Kind = "duskhand";
    public const int Format = 1;
    public const int ChecksumEveryFrames = 60;
}

/// <summary>What a recording starts from.</summary>
public sealed record RecordingHeader
{
    public required string Version { get; init; }
    public int Seed { get; init; } = 1;
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>The options the run was started with that change play (not window size or sound).</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();

    /// <summary>The preferences at the start, as <see cref="PreferenceStore.ToJson"/> wrote them.</summary>
    public string Preferences { get; init; } = "{}";
}

/// <summary>One fed input, in the order it was fed.</summary>
internal readonly record struct RecordedInput(char Kind, string Name, int Pointer, bool Down, Vector2 Position, float Value)
{
    public const char Axis = 'a';
    public const char Key = 'k';
    public const char Touch = 'p';
    public const char Text = 't';
    public const char Button = 'b';
    public const char Host = 'h';
    public const char Outcome = 'o';

    // Written once per input and frame: the names are constants, so recording allocates no text for them.
    private string KindName => Kind switch
    {
        Axis => "a",
        Key => "k",
        Touch => "p",
        Text => "t",
        Button => "b",
        Outcome => "o",
        _ => "h",
    };

    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartArray();
        writer.WriteStringValue(KindName);
        switch (Kind)
        {
            case Axis:
                writer.WriteStringValue(Name);
                writer.WriteNumberValue(Value);
                break;
            case Touch:
                writer.WriteNumberValue(Pointer);
                writer.WriteBooleanValue(Down);
                writer.WriteNumberValue(Position.X);
                writer.WriteNumberValue(Position.Y);
                break;
            case Text or Host:
                writer.WriteStringValue(Name);
                break;
            default:
                writer.WriteStringValue(Name);
                writer.WriteBooleanValue(Down);
                break;
        }
        writer.WriteEndArray();
    }

    // Far beyond anything a stick, a mouse or a screen gives: a larger number in a recording is damage, and would
    // carry a NaN into the game.
    private const double MaxAxis = 1e6;
    private const double MaxPosition = 1e6;

    /// <summary><paramref name="value"/> when it is a finite number within the limits; damage otherwise.</summary>
    public static double Within(double value, double min, double max, string what) =>
        double.IsFinite(value) && value >= min && value <= max ? value : throw new RecordingDamage($"{what} is out of range ({value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");

    public static RecordedInput Read(JsonElement e)
    {
        var kind = e[0].GetString() is { Length: 1 } k ? k[0] : throw new RecordingDamage("an input without its kind");
        return kind switch
        {
            Axis => new RecordedInput(kind, e[1].GetString()!, 0, false, default, (float)Within(e[2].GetSingle(), -MaxAxis, MaxAxis, "an axis value")),
            Touch => new RecordedInput(kind, "", (int)Within(e[1].GetInt32(), 0, InputState.MaxPointers - 1, "a pointer number"), e[2].GetBoolean(),
                new Vector2((float)Within(e[3].GetSingle(), -MaxPosition, MaxPosition, "a pointer position"), (float)Within(e[4].GetSingle(), -MaxPosition, MaxPosition, "a pointer position")), 0),
            Text or Host => new RecordedInput(kind, e[1].GetString()!, 0, false, default, 0),
            Key or Button or Outcome => new RecordedInput(kind, e[1].GetString()!, 0, e[2].GetBoolean(), default, 0),
            _ => throw new RecordingDamage($"an input of unknown kind {Quote.Short(kind.ToString())}"),
        };
    }
}

/// <summary>What one frame of a recording holds.</summary>
internal sealed class RecordedFrame
{
    public long Frame;
    public double? FrameSeconds;
    public float? TimeScale;
    public uint? Checksum;
    public readonly List<RecordedInput> Inputs = new();

    public bool IsEmpty => Inputs.Count == 0 && FrameSeconds is null && TimeScale is null && Checksum is null;

    public void Clear(long frame)
    {
        Frame = frame;
        FrameSeconds = null;
        TimeScale = null;
        Checksum = null;
        Inputs.Clear();
    }
}

/// <summary>Damage found in a recording, said in the game's words.</summary>
internal sealed class RecordingDamage(string message) : FormatException(message);

/// <summary>A replay stopped: the file is damaged, of another version, or the game took another course than recorded.</summary>
public sealed class ReplayStoppedException : Exception
{
    public ReplayStoppedException(string message, long frame)
        : base(message)
    {
        Frame = frame;
    }

    /// <summary>The frame at which the replay stopped (0 before the first).</summary>
    public long Frame { get; }
}
