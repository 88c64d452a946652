using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Duskhand.Platform.Services;

/// <summary>
/// Both analytics services as files of one JSON object per line in the data folder's "analytics" folder:
/// progress and design events in "progression.jsonl", named events in "events.jsonl". Each line carries "t", the UTC
/// time in ISO 8601.
/// </summary>
public sealed class AnalyticsFiles : IProgressionAnalytics, IEventAnalytics, IDisposable
{
    public const string Folder = "analytics";
    public const string ProgressionFile = "progression.jsonl";
    public const string EventsFile = "events.jsonl";

    private readonly JsonLinesFile _progression;
    private readonly JsonLinesFile _events;
    private readonly Func<DateTime> _utcNow;

    public AnalyticsFiles(string dataDirectory, Func<DateTime>? utcNow = null)
    {
        var folder = Path.Combine(dataDirectory, Folder);
        _progression = new JsonLinesFile(Path.Combine(folder, ProgressionFile));
        _events = new JsonLinesFile(Path.Combine(folder, EventsFile));
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;

    public void Progression(ProgressionStatus status, string progression) =>
        _progression.Append(Line(w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression", progression);
        }));

    public void Design(string eventName) => _progression.Append(Line(w => w.WriteString("design", eventName)));

    public void LogEvent(string name, string parameter, int value) =>
        _events.Append(Line(w =>
        {
            w.WriteString("name", name);
            w.WriteString("param", parameter);
            w.WriteNumber("value", value);
        }));

    /// <summary>Logs, once per file, a failure of the writer thread; call on the main thread.</summary>
    public void ReportFailures()
    {
        if (_progression.TakeFailure() is { } a) Log.Error("Analytics: " + a);
        if (_events.TakeFailure() is { } b) Log.Error("Analytics: " + b);
    }

    private string Line(Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("t", _utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            fields(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes every event reported so far before returning.</summary>
    public void Dispose()
    {
        _progression.Dispose();
        _events.Dispose();
        ReportFailures();
    }
}

/// <summary>Both analytics services in memory: every event kept as a line of text (tests and runs without a data folder).</summary>
public sealed class MemoryAnalytics : IProgressionAnalytics, IEventAnalytics
{
    public int Initializations { get; private set; }

    public List<string> Lines { get; } = new();

    public void Initialize() => Initializations++;

    public void Progression(ProgressionStatus status, string progression) => Lines.Add($"{status} {progression}");

    public void Design(string eventName) => Lines.Add($"design {eventName}");

    public void LogEvent(string name, string parameter, int value) => Lines.Add($"{name} {parameter}={value}");
}
