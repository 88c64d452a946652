using System.Collections.Concurrent;

namespace Duskhand.Platform.Services;

/// <summary>
/// Appends lines to a file on a background thread, so a frame never waits on the disk. Lines queued before
/// <see cref="Dispose"/> are all written before it returns. A write that fails stops the file for the run; the failure
/// is handed to the main thread through <see cref="TakeFailure"/>, once.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(10);

    private readonly BlockingCollection<string> _queue = new();
    private readonly Thread _writer;
    private string? _failure;
    private bool _failureTaken;

    public JsonLinesFile(string path)
    {
        Path = path;
        _writer = new Thread(Write) { IsBackground = true, Name = "Lines to " + System.IO.Path.GetFileName(path) };
        _writer.Start();
    }

    public string Path { get; }

    /// <summary>Queues one line (without its line feed); returns at once.</summary>
    public void Append(string line)
    {
        if (_queue.IsAddingCompleted) return;
        try
        {
            _queue.Add(line);
        }
        catch (InvalidOperationException)
        {
            // Closed between the check and the add: the run is ending.
        }
    }

    /// <summary>The reason writing stopped, the first time it is asked after a failure; null otherwise.</summary>
    public string? TakeFailure()
    {
        var failure = Volatile.Read(ref _failure);
        if (failure is null || _failureTaken) return null;
        _failureTaken = true;
        return failure;
    }

    private void Write()
    {
        StreamWriter? file = null;
        try
        {
            foreach (var line in _queue.GetConsumingEnumerable())
            {
                if (_failure is not null) continue;
                try
                {
                    if (file is null)
                    {
                        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                        // Never a FIFO or a terminal: waiting for its reader would hold every later event, and the quit.
                        file = new StreamWriter(SafeFile.OpenForAppend(Path));
                    }
                    file.Write(line);
                    file.Write('\n');
                    if (_queue.Count == 0) file.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                {
                    Volatile.Write(ref _failure, $"{Path} couldn't be written ({e.Message}); these events are no longer recorded this run.");
                    try
                    {
                        file?.Dispose();
                    }
                    catch (IOException)
                    {
                    }
                    file = null;
                }
            }
        }
        finally
        {
            try
            {
                file?.Dispose();
            }
            catch (IOException e)
            {
                Volatile.Write(ref _failure, $"{Path} couldn't be closed: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        if (_queue.IsAddingCompleted) return;
        _queue.CompleteAdding();
        _writer.Join(DrainLimit);
    }
}
