using TALMOR;
using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Services;

/// <summary>Installs the desktop's services on an engine before its first scene.</summary>
internal static class DesktopServices
{
    /// <summary>The house ad network in the mode --ads or the settings chose; headless runs open no addresses.</summary>
    public static void Install(Engine engine, HostOptions options, BuildSettings settings)
    {
        var services = PlatformServices.Of(engine);
        HouseAdModes.TryParse(options.Ads ?? settings.AdNetworkMode, out var mode);
        services.Ads = new HouseAdNetwork(mode, options.Seed);
    }

    /// <summary>The window's own: the system's browser for links and the system clipboard.</summary>
    public static void InstallWindowed(Engine engine)
    {
        var services = PlatformServices.Of(engine);
        services.UrlOpener = new SystemUrlOpener();
        services.Clipboard = new RaylibClipboard();
        services.ShareSheet = new ClipboardShareSheet(services.Clipboard);
    }
}
