using System.ComponentModel;
using System.Diagnostics;
using Duskhand.Platform;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Services;

/// <summary>
/// Opens a checked web address with the system's own opener (xdg-open, open, or explorer on Windows), the address passed
/// as one argument and never through a shell, so nothing in it can run as a command.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        if (!WebAddress.TryParse(address.OriginalString, out var checkedAddress)) return false;
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(checkedAddress.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            Log.Info($"Opened {checkedAddress.AbsoluteUri}");
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"{checkedAddress.AbsoluteUri} couldn't be opened: {e.Message}");
            return false;
        }
    }

    private static string Opener() =>
        OperatingSystem.IsMacOS() ? "open"
        : OperatingSystem.IsWindows() ? "explorer.exe"
        : "xdg-open";
}
