using TALMOR;
using Duskhand.Platform;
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

    /// <summary>Largest settings file read; the shipped one is under a kilobyte.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>The validated settings, or null with every problem found (each naming its setting, never its value).</summary>
    public static BuildSettings? Load(string shippedFile, string? overrideFile, string environmentPrefix, out IReadOnlyList<string> problems)
    {
        IConfiguration config;
        var found = new List<string>();
        try
        {
            var builder = new ConfigurationBuilder();
            foreach (var file in overrideFile is null ? new[] { shippedFile } : new[] { shippedFile, overrideFile })
            {
                // Read once, as a regular file of a sane size (a FIFO or a device in its place would hang or never end).
                var read = SafeFile.Read(Path.GetFullPath(file), MaxFileBytes);
                if (read.Outcome != SafeReadOutcome.Read)
                {
                    var why = read.Outcome == SafeReadOutcome.Missing ? "there is no such file" : read.Reason;
                    problems = new[] { $"The settings couldn't be read from {file}: {why}." };
                    return null;
                }
                found.AddRange(SettingKinds.Problems(file, read.Bytes));
                builder.AddJsonStream(new MemoryStream(read.Bytes));
            }
            // A file that isn't JSON is reported with its name and line before the reader gets to say it its own way.
            if (found.Count > 0)
            {
                problems = found;
                return null;
            }
            config = builder.AddEnvironmentVariables(environmentPrefix).Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or System.Text.Json.JsonException)
        {
            problems = new[] { $"The settings couldn't be read: {FirstLine(e.Message)}" };
            return null;
        }
        if (found.Count > 0)
        {
            problems = found;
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
        var invalid = settings.Validate();
        problems = invalid.Select(p => $"Setting {p.Setting} {p.Problem}.").ToArray();
        return invalid.Count == 0 ? settings : null;
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }
}
