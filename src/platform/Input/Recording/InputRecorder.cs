using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Duskhand.Platform.Input;

/// <summary>
/// Records a run: every feed that enters the engine's input (it is the input's tap), each frame's time and any time
/// scale the host set between frames (it is the engine's clock, wrapping the real one), and a state checksum every
/// second. Lines reach the file as each frame ends, so a recording of a run that crashed holds everything up to it.
/// </summary>
public sealed class InputRecorder : IFrameClock, IInputTap, IDisposable
{
    private readonly IFrameClock _inner;
    private readonly FileStream _file;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;
    private readonly List<RecordedInput> _pending = new();
    private readonly RecordedFrame _frame = new();
    private readonly StateChecksum _checksum = new();
    private Engine? _engine;
    private RecordingHeader? _header;
    private float _lastScale = 1f;
    private bool _finished;
    private bool _broken;

    /// <summary>Opens <paramref name="path"/> for writing (replacing it); the clock <paramref name="inner"/> gives the frame times.</summary>
    public InputRecorder(string path, IFrameClock inner)
    {
        Path = System.IO.Path.GetFullPath(path);
        _inner = inner;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        // Names and versions stay readable ("1.0.0+abc"), as a person reading a bug report expects.
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public string Path { get; }

    /// <summary>Starts recording <paramref name="engine"/>, whose clock this must be; writes the header.</summary>
    public void Attach(Engine engine, RecordingHeader header)
    {
        _engine = engine;
        _header = header;
        _lastScale = engine.Time.TimeScale;
        engine.Input.Tap = this;
        _writer.WriteStartObject();
        _writer.WriteString("recording", Recording.Kind);
        _writer.WriteNumber("format", Recording.Format);
        _writer.WriteString("version", header.Version);
        _writer.WriteNumber("seed", header.Seed);
        _writer.WriteNumber("frameSeconds", header.FrameSeconds);
        _writer.WriteStartObject("options");
        foreach (var (key, value) in header.Options) _writer.WriteString(key, value);
        _writer.WriteEndObject();
        _writer.WritePropertyName("preferences");
        _writer.WriteRawValue(header.Preferences);
        _writer.WriteEndObject();
        FlushLine();
    }

    public double NextFrameSeconds()
    {
        var seconds = _inner.NextFrameSeconds();
        if (_engine is null || _finished) return seconds;
        var stepped = _engine.Time.FrameCount;
        if (stepped > 0) EndFrame(stepped);
        _frame.Clear(stepped + 1);
        _frame.Inputs.AddRange(_pending);
        _pending.Clear();
        if (seconds != _header!.FrameSeconds) _frame.FrameSeconds = seconds;
        var scale = _engine.Time.TimeScale;
        if (!scale.Equals(_lastScale)) _frame.TimeScale = _lastScale = scale;
        return seconds;
    }

    /// <summary>Ends the recording after the last frame, with the run's summary line (JSON) as its last word.</summary>
    public void Finish(string summaryJson)
    {
        if (_engine is null || _finished) return;
        var stepped = _engine.Time.FrameCount;
        EndFrame(stepped, alwaysChecksum: true);
        _finished = true;
        _writer.WriteStartObject();
        _writer.WriteNumber("end", stepped);
        _writer.WritePropertyName("summary");
        _writer.WriteRawValue(summaryJson);
        _writer.WriteEndObject();
        FlushLine();
    }

    void IInputTap.Axis(string name, float value) => Pend(new RecordedInput(RecordedInput.Axis, name, 0, false, default, value));

    void IInputTap.Touch(int pointerId, bool down, Vector2 canvasPosition) => Pend(new RecordedInput(RecordedInput.Touch, "", pointerId, down, canvasPosition, 0));

    void IInputTap.Key(string keyName, bool down) => Pend(new RecordedInput(RecordedInput.Key, keyName, 0, down, default, 0));

    void IInputTap.Text(string typed) => Pend(new RecordedInput(RecordedInput.Text, typed, 0, false, default, 0));

    void IInputTap.Button(string path, bool press) => Pend(new RecordedInput(RecordedInput.Button, path, 0, press, default, 0));

    void IInputTap.Host(string action) => Pend(new RecordedInput(RecordedInput.Host, action, 0, false, default, 0));

    void IInputTap.Outcome(string name, bool outcome) => Pend(new RecordedInput(RecordedInput.Outcome, name, 0, outcome, default, 0));

    // The checksum of a frame is taken before anything fed for the next one can act (a button press runs its handlers
    // at once), so it is the state the replay sees before it feeds the same input.
    private void Pend(RecordedInput input)
    {
        if (_engine is not null && !_finished) ChecksumIfDue(_engine.Time.FrameCount, always: false);
        _pending.Add(input);
    }

    private void ChecksumIfDue(long frame, bool always)
    {
        if (frame == 0 || _frame.Frame != frame || _frame.Checksum is not null) return;
        if (always || frame % Recording.ChecksumEveryFrames == 0) _frame.Checksum = _checksum.Of(_engine!);
    }

    // The frame that just ended gets its checksum (every second) and goes to the file if it holds anything.
    private void EndFrame(long frame, bool alwaysChecksum = false)
    {
        if (_frame.Frame != frame) _frame.Clear(frame);
        ChecksumIfDue(frame, alwaysChecksum);
        if (_frame.IsEmpty) return;
        _writer.WriteStartObject();
        _writer.WriteNumber("f", _frame.Frame);
        if (_frame.FrameSeconds is { } dt) _writer.WriteNumber("dt", dt);
        if (_frame.TimeScale is { } ts) _writer.WriteNumber("ts", ts);
        if (_frame.Inputs.Count > 0)
        {
            _writer.WriteStartArray("e");
            foreach (var input in _frame.Inputs) input.WriteTo(_writer);
            _writer.WriteEndArray();
        }
        if (_frame.Checksum is { } h) _writer.WriteString("h", h.ToString("x8", CultureInfo.InvariantCulture));
        _writer.WriteEndObject();
        FlushLine();
        _frame.Clear(frame);
    }

    private void FlushLine()
    {
        _writer.Flush();
        try
        {
            if (!_broken)
            {
                _file.Write(_buffer.WrittenSpan);
                _file.WriteByte((byte)'\n');
                _file.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk ends the recording, not the run: what was written so far replays up to here.
            _broken = true;
            _finished = true;
            _pending.Clear();
            if (_engine is { } engine)
            {
                if (ReferenceEquals(engine.Input.Tap, this)) engine.Input.Tap = null;
                engine.Log.Write(LogLevel.Error, $"The recording {Path} couldn't be written ({e.Message}); recording stopped, play goes on.");
            }
        }
        _buffer.ResetWrittenCount();
        _writer.Reset();
    }

    /// <summary>True once a write failed and recording stopped.</summary>
    public bool Broken => _broken;

    public void Dispose()
    {
        if (_engine is { } engine && ReferenceEquals(engine.Input.Tap, this)) engine.Input.Tap = null;
        _writer.Dispose();
        try
        {
            _file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Bytes a full disk refused were reported when they were refused.
        }
    }
}
