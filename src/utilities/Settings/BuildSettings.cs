using System.Text;

using Duskhand.Platform.Services;

namespace TALMOR;

/// <summary>
/// Values supplied with the build: the ad service's key and ad unit identifiers, the web addresses, the share
/// picture's file name and the developer password (kept only as a salted hash). The host validates them at start and
/// installs them on the engine; the game reads them with <see cref="Of"/>.
/// </summary>
public sealed partial record BuildSettings
{
    public required string AdSdkKey { get; init; }
    public required string BannerAdUnitId { get; init; }
    public required string InterstitialAdUnitId { get; init; }
    public required string RewardedAdUnitId { get; init; }

    public required string MoreGamesAndroidUrl { get; init; }
    public required string MoreGamesAppleUrl { get; init; }
    public required string PrivacyPolicyAndroidUrl { get; init; }
    public required string PrivacyPolicyAppleUrl { get; init; }
    public required string ShareAndroidUrl { get; init; }
    public required string ShareIosUrl { get; init; }

    /// <summary>A plain file name (no folders) for the picture written into the data folder when sharing.</summary>
    public required string SharePictureFileName { get; init; }

    /// <summary>The developer password as "pbkdf2-sha256$iterations$salt$hash" (base64); make one with <see cref="HashPassword"/>.</summary>
    public required string DeveloperPasswordHash { get; init; }

    /// <summary>How the house ad network behaves: "ready", "slow", "fail" or "flaky" (see <see cref="HouseAdMode"/>).</summary>
    public string AdNetworkMode { get; init; } = "ready";

    /// <summary>Working values of the right forms, for tests and for a build without its own.</summary>
    public static BuildSettings Placeholder { get; } = new()
    {
        AdSdkKey = "PlaceholderKey_0123456789-abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXYZ-012345",
        BannerAdUnitId = "0123456789abcdef",
        InterstitialAdUnitId = "1123456789abcdef",
        RewardedAdUnitId = "2123456789abcdef",
        MoreGamesAndroidUrl = "https://example.com/duskhand/more-games/android",
        MoreGamesAppleUrl = "https://example.com/duskhand/more-games/apple",
        PrivacyPolicyAndroidUrl = "https://example.com/duskhand/privacy/android",
        PrivacyPolicyAppleUrl = "https://example.com/duskhand/privacy/apple",
        ShareAndroidUrl = "https://example.com/duskhand/share/android",
        ShareIosUrl = "https://example.com/duskhand/share/ios",
        SharePictureFileName = "share.png",
        DeveloperPasswordHash = PlaceholderPasswordHash,
    };

    /// <summary>The settings installed on <paramref name="engine"/>, or <see cref="Placeholder"/> when none were.</summary>
    public static BuildSettings Of(Engine engine) => engine.GetSystem<InstalledBuildSettings>().Settings ?? Placeholder;

    /// <summary>Makes <paramref name="settings"/> what <see cref="Of"/> returns for this engine.</summary>
    public static void Install(Engine engine, BuildSettings settings) => engine.GetSystem<InstalledBuildSettings>().Settings = settings;

    // The key and the password hash never appear in text made from the settings (logs, messages, debuggers).
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("AdSdkKey = (hidden), ");
        builder.Append($"BannerAdUnitId = {BannerAdUnitId}, InterstitialAdUnitId = {InterstitialAdUnitId}, RewardedAdUnitId = {RewardedAdUnitId}, ");
        builder.Append($"MoreGamesAndroidUrl = {MoreGamesAndroidUrl}, MoreGamesAppleUrl = {MoreGamesAppleUrl}, ");
        builder.Append($"PrivacyPolicyAndroidUrl = {PrivacyPolicyAndroidUrl}, PrivacyPolicyAppleUrl = {PrivacyPolicyAppleUrl}, ");
        builder.Append($"ShareAndroidUrl = {ShareAndroidUrl}, ShareIosUrl = {ShareIosUrl}, SharePictureFileName = {SharePictureFileName}, ");
        builder.Append("DeveloperPasswordHash = (hidden), ");
        builder.Append($"AdNetworkMode = {AdNetworkMode}");
        return true;
    }
}

/// <summary>Holds the engine's build settings.</summary>
public sealed class InstalledBuildSettings : EngineSystem
{
    internal BuildSettings? Settings { get; set; }
}
