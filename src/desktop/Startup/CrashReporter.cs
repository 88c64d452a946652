using System.Globalization;
using System.Text;
using Duskhand.Desktop.Recording;
using Duskhand.Platform;
using Duskhand.Platform.Input;

namespace Duskhand.Desktop.Startup;

/// <summary>
/// What happens when the run fails outside the game's steps (a failing step is logged and play goes on): at start-up,
/// in the host, or on another thread. The crash is written to "crash-&lt;time&gt;.txt" in the data folder with the
/// time, the version, the exception, the last <see cref="LinesKept"/> log lines and the recording (if one was running);
/// the preferences are saved; and one line naming the report goes to the error output.
/// </summary>
internal static class CrashReporter
{
    public const int LinesKept = 200;

    private static readonly Queue<string> Lines = new(LinesKept);
    private static readonly Lock Guard = new();
    private static Engine? _engine;
    private static string? _dataDirectory;

    /// <summary>Follows <paramref name="engine"/>: its log lines are kept, its preferences saved at a crash.</summary>
    public static void Watch(Engine engine, string dataDirectory)
    {
        lock (Guard)
        {
            _engine = engine;
            _dataDirectory = dataDirectory;
            Lines.Clear();
        }
    }

    /// <summary>Keeps a log line for a report; the oldest go once <see cref="LinesKept"/> are held.</summary>
    public static void Remember(LogEntry entry)
    {
        var line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {entry.Level.ToString().ToLowerInvariant()} {entry.Message}";
        lock (Guard)
        {
            if (Lines.Count == LinesKept) Lines.Dequeue();
            Lines.Enqueue(line);
        }
    }

    /// <summary>Writes the report, saves the preferences and returns the one line to show; never throws.</summary>
    public static string Report(Exception crash, string? fallbackDataDirectory)
    {
        Engine? engine;
        string[] lines;
        string? folder;
        lock (Guard)
        {
            engine = _engine;
            lines = Lines.ToArray();
            folder = _dataDirectory ?? fallbackDataDirectory;
        }
        var recording = engine?.Options.Clock is InputRecorder recorder ? recorder.Path : null;
        var saved = SavePreferences(engine);
        var now = DateTime.UtcNow;
        var text = new StringBuilder()
            .AppendLine("Duskhand crash report")
            .AppendLine($"time: {now.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)}")
            .AppendLine($"version: {GameVersion.Current}")
            .AppendLine($"recording: {recording ?? "none (start the game with --record FILE to make one)"}")
            .AppendLine($"preferences: {saved}")
            .AppendLine()
            .AppendLine("exception:")
            .AppendLine(crash.ToString())
            .AppendLine()
            .AppendLine($"last {lines.Length} log lines:");
        foreach (var line in lines) text.AppendLine(line);

        var name = $"crash-{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.txt";
        var path = TryWrite(folder, name, text.ToString()) ?? TryWrite(Path.GetTempPath(), name, text.ToString());
        var what = $"{crash.GetType().Name}: {FirstLine(crash.Message)}";
        return path is null
            ? $"duskhand: the game stopped after an unexpected error ({what}); no crash report could be written."
            : $"duskhand: the game stopped after an unexpected error ({what}); the crash report is {path}";
    }

    private static string SavePreferences(Engine? engine)
    {
        if (engine is null) return "not yet loaded";
        try
        {
            engine.Preferences.Save();
            engine.Preferences.Flush();
            return $"saved to {engine.Preferences.FilePath ?? "memory"}";
        }
        catch (Exception e)
        {
            return $"couldn't be saved ({e.Message})";
        }
    }

    private static string? TryWrite(string? folder, string name, string text)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }
}
