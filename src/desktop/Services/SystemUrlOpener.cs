using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Duskhand.Platform;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Services;

/// <summary>
/// Opens a checked web address with the system's own opener (xdg-open, open, or explorer on Windows), the address passed
/// as one argument and never through a shell, so nothing in it can run as a command. An opener that starts but then
/// ends with a failure (no browser to hand the address to) is reported as a late failure.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener, ILateUrlFailures
{
    private readonly ConcurrentQueue<Uri> _lateFailures = new();

    public bool Open(Uri address)
    {
        if (!WebAddress.TryParse(address.OriginalString, out var checkedAddress)) return false;
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(checkedAddress.AbsoluteUri);
        try
        {
            var process = Process.Start(start);
            if (process is null) return false;
            Log.Info($"Opened {checkedAddress.AbsoluteUri}");
            WatchExit(process, checkedAddress);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"{checkedAddress.AbsoluteUri} couldn't be opened: {e.Message}");
            return false;
        }
    }

    public bool TryTakeFailure([NotNullWhen(true)] out Uri? address) => _lateFailures.TryDequeue(out address);

    // Explorer ends with 1 even when it opened the page, so only the other systems' exit codes are believed. The event
    // comes also for an opener that ended before it was asked for.
    private void WatchExit(Process process, Uri address)
    {
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            try
            {
                if (!OperatingSystem.IsWindows() && process.ExitCode != 0) _lateFailures.Enqueue(address);
            }
            finally
            {
                process.Dispose();
            }
        };
    }

    private static string Opener() =>
        OperatingSystem.IsMacOS() ? "open"
        : OperatingSystem.IsWindows() ? "explorer.exe"
        : "xdg-open";
}
