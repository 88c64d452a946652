using System.Globalization;
using System.Text.Json;
using Duskhand.Platform.UI;

namespace Duskhand.Platform.Input;

/// <summary>A recording read back: its header, its frames, and the summary the recorded run ended with.</summary>
public sealed class InputReplay
{
    /// <summary>The longest frame a recording may hold: an hour (a machine put to sleep in the middle of a run).</summary>
    public const double MaxFrameSeconds = 3600;

    private readonly Dictionary<long, RecordedFrame> _frames = new();
    private readonly List<RecordedInput> _outcomes = new();

    private InputReplay(RecordingHeader header)
    {
        Header = header;
    }

    public RecordingHeader Header { get; }

    /// <summary>The frame the recorded run ended after.</summary>
    public long EndFrame { get; private set; }

    /// <summary>The recorded run's summary line; null when the recording stops short (a run that crashed or was killed).</summary>
    public string? Summary { get; private set; }

    internal RecordedFrame? FrameAt(long frame) => _frames.GetValueOrDefault(frame);

    /// <summary>The recorded outcomes of secret checks, in the order they were made.</summary>
    internal IReadOnlyList<RecordedInput> Outcomes => _outcomes;

    /// <summary>
    /// Reads a recording made by game version <paramref name="version"/>. A damaged line, another format or another
    /// version stops with <see cref="ReplayStoppedException"/> naming the frame. A last line cut off mid-write (the
    /// recorded run was killed) is dropped: the replay goes as far as the recording does.
    /// </summary>
    public static InputReplay Load(string path, string version)
    {
        var read = SafeFile.Read(path, 512 * 1024 * 1024);
        if (read.Outcome != SafeReadOutcome.Read)
            throw new ReplayStoppedException($"The recording {path} couldn't be read: {(read.Outcome == SafeReadOutcome.Missing ? "there is no such file" : read.Reason)}.", 0);
        var lines = new List<ReadOnlyMemory<byte>>();
        var bytes = read.Bytes.AsMemory();
        foreach (var range in read.Bytes.AsSpan().Split((byte)'\n'))
            if (!bytes.Span[range].Trim(" \r"u8).IsEmpty) lines.Add(bytes[range]);
        if (lines.Count == 0) throw new ReplayStoppedException($"The recording {path} is empty.", 0);

        var replay = new InputReplay(ReadHeader(path, lines[0], version));
        long lastFrame = 0;
        for (var i = 1; i < lines.Count; i++)
        {
            try
            {
                using var document = JsonDocument.Parse(lines[i]);
                var root = document.RootElement;
                if (root.TryGetProperty("end", out var end))
                {
                    var endFrame = end.GetInt64();
                    // The recorder writes the last frame (with its checksum) just before the end, so the end is that frame.
                    if (endFrame != lastFrame) throw new RecordingDamage($"its end frame {endFrame} isn't the last recorded frame, {lastFrame}");
                    replay.EndFrame = endFrame;
                    replay.Summary = root.GetProperty("summary").GetRawText();
                    if (i != lines.Count - 1) throw new RecordingDamage("lines follow the end");
                    return replay;
                }
                var frame = replay.ReadFrame(root);
                if (frame.Frame <= lastFrame) throw new RecordingDamage("its frame number doesn't follow the one before");
                // Every second holds a checksum, so no recorded frame is further than that from the one before.
                if (frame.Frame - lastFrame > Recording.ChecksumEveryFrames) throw new RecordingDamage($"it jumps from frame {lastFrame} to frame {frame.Frame}");
                lastFrame = frame.Frame;
            }
            catch (Exception e) when (IsDamage(e))
            {
                if (i == lines.Count - 1 && e is JsonException) break;
                throw new ReplayStoppedException($"The recording {path} is damaged at line {i + 1}, after frame {lastFrame} ({Describe(e)}).", lastFrame + 1);
            }
        }
        replay.EndFrame = lastFrame;
        return replay;
    }

    private static RecordingHeader ReadHeader(string path, ReadOnlyMemory<byte> line, string version)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (!root.TryGetProperty("recording", out var kind) || kind.GetString() != Recording.Kind)
                throw new RecordingDamage("it doesn't start as a Duskhand recording does");
            var format = root.GetProperty("format").GetInt32();
            RecordedInput.Within(root.GetProperty("frameSeconds").GetDouble(), 1e-4, 10, "the frame time");
            if (format != Recording.Format) throw new ReplayStoppedException($"The recording {path} is of format {format}; this game replays format {Recording.Format}.", 0);
            var recordedBy = root.GetProperty("version").GetString() ?? "";
            if (recordedBy != version) throw new ReplayStoppedException($"The recording {path} was made by version {Quote.Short(recordedBy)}; this is version {version}, which may play differently.", 0);
            var options = new Dictionary<string, string>();
            foreach (var option in root.GetProperty("options").EnumerateObject()) options[option.Name] = option.Value.GetString() ?? "";
            return new RecordingHeader
            {
                Version = recordedBy,
                Seed = root.GetProperty("seed").GetInt32(),
                FrameSeconds = root.GetProperty("frameSeconds").GetDouble(),
                Options = options,
                Preferences = root.GetProperty("preferences").GetRawText(),
            };
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw new ReplayStoppedException($"The recording {path} is damaged in its first line ({Describe(e)}).", 0);
        }
    }

    private static bool IsDamage(Exception e) =>
        e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or OverflowException;

    // What the damage is, in the game's words: the reader's own texts speak of dictionaries and byte positions.
    private static string Describe(Exception e) => e switch
    {
        RecordingDamage damage => damage.Message,
        JsonException => "it isn't a whole JSON object",
        KeyNotFoundException => "a part every such line holds is missing",
        IndexOutOfRangeException => "an input lacks one of its parts",
        InvalidOperationException => "a part holds the wrong kind of value",
        _ => "a number in it is malformed or out of range",
    };

    private RecordedFrame ReadFrame(JsonElement root)
    {
        var frame = new RecordedFrame();
        frame.Clear(root.GetProperty("f").GetInt64());
        // A busy machine can stall a window's frame for many seconds; only what no clock gives is damage.
        if (root.TryGetProperty("dt", out var dt)) frame.FrameSeconds = RecordedInput.Within(dt.GetDouble(), 0, MaxFrameSeconds, "a frame time");
        if (root.TryGetProperty("ts", out var ts)) frame.TimeScale = (float)RecordedInput.Within(ts.GetSingle(), 0, 100, "a time scale");
        if (root.TryGetProperty("h", out var h)) frame.Checksum = uint.Parse(h.GetString()!, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (root.TryGetProperty("e", out var inputs))
            foreach (var input in inputs.EnumerateArray())
            {
                var read = RecordedInput.Read(input);
                if (read.Kind == RecordedInput.Outcome) _outcomes.Add(read);
                else frame.Inputs.Add(read);
            }
        _frames[frame.Frame] = frame;
        return frame;
    }
}

/// <summary>
/// Plays a recording back: as the engine's clock it gives each frame its recorded time and time scale, feeds the
/// frame's recorded input just before the frame, and compares the state checksum wherever the recording has one.
/// The host's own feeds are locked out. A difference stops the replay with <see cref="ReplayStoppedException"/>.
/// </summary>
public sealed class InputReplayer : IFrameClock, IOutcomeSource
{
    private readonly InputReplay _replay;
    private readonly StateChecksum _checksum = new();
    private Engine? _engine;
    private long _lastMatch;
    private float _timeScale = 1f;
    private int _nextOutcome;

    // A difference met inside a frame (where a fault is logged and play goes on) stops the replay before the next one.
    private ReplayStoppedException? _stopped;

    public InputReplayer(InputReplay replay)
    {
        _replay = replay;
    }

    public InputReplay Replay => _replay;

    /// <summary>Carries out a recorded host action (a pause menu's choice) by its name; the host sets it.</summary>
    public Action<string>? HostAction { get; set; }

    /// <summary>The summary line the replayed run ended with; null until it has ended.</summary>
    public string? EndSummary { get; set; }

    /// <summary>Frames the replay has stepped so far.</summary>
    public long FramesStepped => _engine?.Time.FrameCount ?? 0;

    /// <summary>True once every recorded frame has been stepped.</summary>
    public bool Finished => _engine is not null && _engine.Time.FrameCount >= _replay.EndFrame;

    public void Attach(Engine engine)
    {
        _engine = engine;
        _timeScale = engine.Time.TimeScale;
        engine.Input.FeedsLocked = true;
        engine.Input.Outcomes = this;
    }

    bool IOutcomeSource.Next(string name)
    {
        var frame = FramesStepped + 1;
        if (_nextOutcome < _replay.Outcomes.Count && _replay.Outcomes[_nextOutcome].Name == name) return _replay.Outcomes[_nextOutcome++].Down;
        _stopped ??= new ReplayStoppedException($"The replay diverged from the recording at frame {frame}: the game asked for the outcome of {Quote.Short(name)}, which the recording doesn't hold there.", frame);
        return false;
    }

    public double NextFrameSeconds()
    {
        var engine = _engine ?? throw new InvalidOperationException("The replay isn't attached to an engine.");
        if (_stopped is not null) throw _stopped;
        var stepped = engine.Time.FrameCount;
        Verify(stepped);
        var frame = _replay.FrameAt(stepped + 1);
        if (frame?.TimeScale is { } ts) _timeScale = ts;
        // Every frame starts at the recorded scale, so a pause the replaying host makes doesn't stop the replay.
        engine.Time.TimeScale = _timeScale;
        if (frame is null) return _replay.Header.FrameSeconds;
        foreach (var input in frame.Inputs)
        {
            if (input.Kind == RecordedInput.Host) HostAction?.Invoke(input.Name);
            else Feed(engine, input, frame.Frame);
        }
        return frame.FrameSeconds ?? _replay.Header.FrameSeconds;
    }

    /// <summary>Checks the state after the last recorded frame; call once <see cref="Finished"/> is true.</summary>
    public void VerifyEnd() => Verify(_engine!.Time.FrameCount);

    private void Verify(long frame)
    {
        if (frame == 0 || _replay.FrameAt(frame)?.Checksum is not { } expected) return;
        var actual = _checksum.Of(_engine!);
        if (actual != expected)
            throw new ReplayStoppedException($"The replay diverged from the recording at frame {frame}: the game's state is not the one recorded (it still was at frame {_lastMatch}).", frame);
        _lastMatch = frame;
    }

    private static void Feed(Engine engine, RecordedInput input, long frame)
    {
        var state = engine.Input;
        switch (input.Kind)
        {
            case RecordedInput.Axis: state.FeedAxisNow(input.Name, input.Value); break;
            case RecordedInput.Key: state.FeedKeyNow(input.Name, input.Down); break;
            case RecordedInput.Touch: state.FeedTouchNow(input.Pointer, input.Down, input.Position); break;
            case RecordedInput.Text: state.FeedTextNow(input.Name); break;
            case RecordedInput.Button:
                var button = ScenePath.Find(engine, input.Name)?.Get<Button>();
                if (button is null)
                    throw new ReplayStoppedException($"The replay diverged from the recording at frame {frame}: there is no button {Quote.Short(input.Name)} to press.", frame);
                if (input.Down) UiInput.Press(button);
                else UiInput.Release(button);
                break;
        }
    }
}
