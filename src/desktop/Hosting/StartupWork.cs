using System.Runtime.ExceptionServices;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// A piece of the start that needs no window, done on a thread of its own while the main thread opens the window (the
/// start's longest wait, spent in the window system and the graphics driver). <see cref="Result"/> waits for it and
/// raises a failure of the work again on the waiting thread, so it reaches the crash handling as if it had run in line.
/// After the wait only the waiting thread touches what the work made.
/// </summary>
internal sealed class StartupWork<T>
{
    // As much stack as the main thread has: the work is what the main thread would otherwise do.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly Func<T> _work;
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _failure;

    private StartupWork(string name, Func<T> work)
    {
        _work = work;
        _thread = new Thread(Run, StackBytes) { Name = name, IsBackground = true };
    }

    public static StartupWork<T> Start(string name, Func<T> work)
    {
        var started = new StartupWork<T>(name, work);
        started._thread.Start();
        return started;
    }

    /// <summary>Waits until the work is done, whatever its outcome.</summary>
    public void Wait() => _thread.Join();

    /// <summary>Waits until the work is done and gives its result, or raises what it failed with.</summary>
    public T Result
    {
        get
        {
            _thread.Join();
            _failure?.Throw();
            return _result!;
        }
    }

    private void Run()
    {
        try
        {
            _result = _work();
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
