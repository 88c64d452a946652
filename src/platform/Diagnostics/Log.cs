namespace Duskhand.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log: information, warning and error lines to the console, to "duskhand.log" in the data folder
/// and to any attached listener (tests capture lines there). <see cref="Enabled"/> switches all of it off.
/// </summary>
public sealed class Logger : IDisposable
{
    public const string FileName = "duskhand.log";

    private readonly bool _toConsole;
    private readonly object _gate = new();
    private readonly string? _filePath;
    private StreamWriter? _file;

    internal Logger(string? dataDirectory, bool toConsole)
    {
        _toConsole = toConsole;
        if (dataDirectory is null) return;
        try
        {
            _filePath = Path.Combine(dataDirectory, FileName);
            Directory.CreateDirectory(dataDirectory);
            _file = new StreamWriter(new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file couldn't be opened in {dataDirectory}: {e.Message}");
        }
    }

    /// <summary>False switches logging off everywhere (console, file and listeners).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Called for every line written while logging is on.</summary>
    public event Action<LogEntry>? LineWritten;

    /// <summary>Writes one line; safe from any thread (saves report from their own).</summary>
    public void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        lock (_gate)
        {
            LineWritten?.Invoke(new LogEntry(level, message));
            var prefix = level switch
            {
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                _ => "",
            };
            if (_toConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(prefix + message);
                else Console.Error.WriteLine(prefix + message);
            }
            if (_file is null) return;
            try
            {
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level.ToString().ToLowerInvariant()} {message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GiveUpFile(e);
            }
        }
    }

    // A full disk or a vanished folder costs the log its file, never the game: one line says so, and the lines go on
    // to the console and the listeners.
    private void GiveUpFile(Exception e)
    {
        var file = _file;
        _file = null;
        Console.Error.WriteLine($"The log file {_filePath} couldn't be written ({e.Message}); the log goes on without it.");
        try
        {
            file?.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            _file = null;
        }
    }
}

/// <summary>Writes to the running engine's log (or the console when no engine runs).</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}");

    public static bool Enabled
    {
        get => Engine.Current?.Log.Enabled ?? true;
        set
        {
            if (Engine.Current is { } engine) engine.Log.Enabled = value;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        if (Engine.Current is { } engine) engine.Log.Write(level, message);
        else (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(message);
    }
}
