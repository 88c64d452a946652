using TALMOR;

namespace Duskhand.Desktop.Startup;

/// <summary>
/// The settings as the configuration holds them, bound by code the configuration binder writes at build time; a
/// missing one stays empty and is refused when the values are checked as <see cref="BuildSettings"/>.
/// </summary>
internal sealed class SettingValues
{
    public string AdSdkKey { get; set; } = "";
    public string BannerAdUnitId { get; set; } = "";
    public string InterstitialAdUnitId { get; set; } = "";
    public string RewardedAdUnitId { get; set; } = "";
    public string MoreGamesAndroidUrl { get; set; } = "";
    public string MoreGamesAppleUrl { get; set; } = "";
    public string PrivacyPolicyAndroidUrl { get; set; } = "";
    public string PrivacyPolicyAppleUrl { get; set; } = "";
    public string ShareAndroidUrl { get; set; } = "";
    public string ShareIosUrl { get; set; } = "";
    public string SharePictureFileName { get; set; } = "";
    public string DeveloperPasswordHash { get; set; } = "";
    public string AdNetworkMode { get; set; } = "ready";

    /// <summary>The name of every setting, as a settings file or an environment variable spells it.</summary>
    public static readonly string[] Names =
    [
        nameof(AdSdkKey), nameof(BannerAdUnitId), nameof(InterstitialAdUnitId), nameof(RewardedAdUnitId),
        nameof(MoreGamesAndroidUrl), nameof(MoreGamesAppleUrl), nameof(PrivacyPolicyAndroidUrl), nameof(PrivacyPolicyAppleUrl),
        nameof(ShareAndroidUrl), nameof(ShareIosUrl), nameof(SharePictureFileName), nameof(DeveloperPasswordHash), nameof(AdNetworkMode),
    ];

    public BuildSettings ToBuildSettings() => new()
    {
        AdSdkKey = AdSdkKey,
        BannerAdUnitId = BannerAdUnitId,
        InterstitialAdUnitId = InterstitialAdUnitId,
        RewardedAdUnitId = RewardedAdUnitId,
        MoreGamesAndroidUrl = MoreGamesAndroidUrl,
        MoreGamesAppleUrl = MoreGamesAppleUrl,
        PrivacyPolicyAndroidUrl = PrivacyPolicyAndroidUrl,
        PrivacyPolicyAppleUrl = PrivacyPolicyAppleUrl,
        ShareAndroidUrl = ShareAndroidUrl,
        ShareIosUrl = ShareIosUrl,
        SharePictureFileName = SharePictureFileName,
        DeveloperPasswordHash = DeveloperPasswordHash,
        AdNetworkMode = AdNetworkMode,
    };
}
