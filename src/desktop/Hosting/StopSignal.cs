using System.Runtime.InteropServices;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// A terminate or interrupt signal (a system shutting down, `kill`, Ctrl+C in the terminal) closes the window as its
/// close button does: the frame in hand finishes, the run's recording gets its ending and the settings are saved,
/// instead of the process vanishing mid-frame. A second signal while the first is being carried out ends it at once.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public StopSignal()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
        ];
    }

    /// <summary>True once a signal asked the game to close.</summary>
    public bool Requested => _requested;

    private void Handle(PosixSignalContext context)
    {
        if (_requested) return;
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
