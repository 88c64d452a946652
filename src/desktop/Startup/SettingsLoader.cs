using Duskhand.Platform.Services;
using Microsoft.Extensions.Configuration;

namespace Duskhand.Desktop.Startup;

/// <summary>
/// Reads the build's settings: the file shipped next to the executable, then the file named by --settings, then
/// environment variables with the prefix <see cref="EnvironmentPrefix"/> (for example DUSKHAND_AdSdkKey); later sources win.
/// </summary>
internal static class SettingsLoader
{
    public const string FileName = "duskhand.settings.json";
    public const string EnvironmentPrefix = "DUSKHAND_";

    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The validated settings, or null with every problem found (each naming its setting, never its value).</summary>
    public static BuildSettings? Load(string shippedFile, string? overrideFile, string environmentPrefix, out IReadOnlyList<string> problems)
    {
        IConfiguration config;
        try
        {
            var builder = new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(shippedFile), optional: false, reloadOnChange: false);
            if (overrideFile is not null) builder.AddJsonFile(Path.GetFullPath(overrideFile), optional: false, reloadOnChange: false);
            config = builder.AddEnvironmentVariables(environmentPrefix).Build();
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException or FormatException or IOException)
        {
            problems = new[] { $"The settings couldn't be read: {FirstLine(e.Message)}" };
            return null;
        }

        string Read(string key) => config[key] ?? "";
        var settings = new BuildSettings
        {
            AdSdkKey = Read(nameof(BuildSettings.AdSdkKey)),
            BannerAdUnitId = Read(nameof(BuildSettings.BannerAdUnitId)),
            InterstitialAdUnitId = Read(nameof(BuildSettings.InterstitialAdUnitId)),
            RewardedAdUnitId = Read(nameof(BuildSettings.RewardedAdUnitId)),
            MoreGamesAndroidUrl = Read(nameof(BuildSettings.MoreGamesAndroidUrl)),
            MoreGamesAppleUrl = Read(nameof(BuildSettings.MoreGamesAppleUrl)),
            PrivacyPolicyAndroidUrl = Read(nameof(BuildSettings.PrivacyPolicyAndroidUrl)),
            PrivacyPolicyAppleUrl = Read(nameof(BuildSettings.PrivacyPolicyAppleUrl)),
            ShareAndroidUrl = Read(nameof(BuildSettings.ShareAndroidUrl)),
            ShareIosUrl = Read(nameof(BuildSettings.ShareIosUrl)),
            SharePictureFileName = Read(nameof(BuildSettings.SharePictureFileName)),
            DeveloperPasswordHash = Read(nameof(BuildSettings.DeveloperPasswordHash)),
            AdNetworkMode = config[nameof(BuildSettings.AdNetworkMode)] ?? "ready",
        };
        var found = settings.Validate();
        problems = found.Select(p => $"Setting {p.Setting} {p.Problem}.").ToArray();
        return found.Count == 0 ? settings : null;
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }
}
