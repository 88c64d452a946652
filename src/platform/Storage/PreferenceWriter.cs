namespace Duskhand.Platform;

/// <summary>
/// Puts preference files on disk on a thread of its own, so a save never holds up a frame. Saves reach the disk in
/// the order they were made; one made while another is being written waits for it, and of several waiting only the
/// newest is written (it holds everything the older ones did). The thread keeps the process alive until the disk has
/// the last save, and <see cref="Flush"/> waits for it.
/// </summary>
internal sealed class PreferenceWriter
{
    private readonly object _gate = new();
    private readonly string _path;
    private readonly string _previousPath;
    private readonly Logger _log;
    private byte[]? _next;
    private bool _writing;

    // The bytes of the file on disk when they are known to be good: they become the previous generation at the next
    // write. Touched by the writing thread only, once writing has begun.
    private byte[]? _goodOnDisk;

    // A failure is reported once, and again only after a save has succeeded in between.
    private bool _failureReported;
    private volatile bool _lastFailed;

    public PreferenceWriter(string path, string previousPath, Logger log, byte[]? goodOnDisk)
    {
        _path = path;
        _previousPath = previousPath;
        _log = log;
        _goodOnDisk = goodOnDisk;
    }

    /// <summary>True when the last write failed: the values are still only in memory.</summary>
    public bool LastFailed => _lastFailed;

    /// <summary>Queues <paramref name="bytes"/> to replace the file; returns at once.</summary>
    public void Write(byte[] bytes)
    {
        lock (_gate)
        {
            _next = bytes;
            if (_writing) return;
            _writing = true;
        }
        // A foreground thread: a process that ends while a save is in flight waits for it.
        new Thread(Drain) { IsBackground = false, Name = "preference writer" }.Start();
    }

    /// <summary>Waits until every queued save is on disk (or has failed).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_writing) Monitor.Wait(_gate);
        }
    }

    private void Drain()
    {
        while (true)
        {
            byte[] bytes;
            lock (_gate)
            {
                if (_next is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                bytes = _next;
                _next = null;
            }
            WriteNow(bytes);
        }
    }

    private void WriteNow(byte[] bytes)
    {
        try
        {
            if (_goodOnDisk is not null) SafeFile.WriteDurably(_previousPath, _goodOnDisk);
            SafeFile.WriteDurably(_path, bytes);
            _goodOnDisk = bytes;
            _lastFailed = false;
            _failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastFailed = true;
            if (_failureReported) return;
            _failureReported = true;
            _log.Write(LogLevel.Error, $"Preferences couldn't be saved to {_path}: {e.Message} (they are kept in memory and saved again at the next chance; this is not said again until a save succeeds)");
        }
    }
}
