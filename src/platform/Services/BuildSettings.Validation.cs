/*
 * Checks the form of the build settings and gathers what is wrong with them as data, leaving the
 * caller to decide what a problem means. Validate passes each setting it lists to a checker that
 * returns null for a well-formed value, or a phrase for the first rule the value breaks. A local
 * function pairs that phrase with the setting's name. The checkers keep no state and open no
 * address or file.
 */
namespace Duskhand.Platform.Services;

/// <summary>One setting that is not of its form.</summary>
public readonly record struct SettingProblem(string Setting, string Problem)
{
    public override string ToString() => $"{Setting}: {Problem}";
}

public sealed partial record BuildSettings
{
    public const int AdSdkKeyLength = 86;
    public const int AdUnitIdLength = 16;

    /// <summary>Every setting that is not of its form, in declaration order; empty when all are. Messages never quote a value.</summary>
    public IReadOnlyList<SettingProblem> Validate()
    {
        var problems = new List<SettingProblem>();
        // Null means the value passed, so a setting adds at most one problem however many rules it
        // breaks.
        void Check(string setting, string? problem)
        {
            if (problem is not null) problems.Add(new SettingProblem(setting, problem));
        }

        Check(nameof(AdSdkKey), SdkKeyProblem(AdSdkKey));
        Check(nameof(BannerAdUnitId), AdUnitProblem(BannerAdUnitId));
        Check(nameof(InterstitialAdUnitId), AdUnitProblem(InterstitialAdUnitId));
        Check(nameof(RewardedAdUnitId), AdUnitProblem(RewardedAdUnitId));
        Check(nameof(MoreGamesAndroidUrl), WebAddressProblem(MoreGamesAndroidUrl));
        Check(nameof(MoreGamesAppleUrl), WebAddressProblem(MoreGamesAppleUrl));
        Check(nameof(PrivacyPolicyAndroidUrl), WebAddressProblem(PrivacyPolicyAndroidUrl));
        Check(nameof(PrivacyPolicyAppleUrl), WebAddressProblem(PrivacyPolicyAppleUrl));
        Check(nameof(ShareAndroidUrl), WebAddressProblem(ShareAndroidUrl));
        Check(nameof(ShareIosUrl), WebAddressProblem(ShareIosUrl));
        Check(nameof(SharePictureFileName), FileNameProblem(SharePictureFileName));
        Check(nameof(DeveloperPasswordHash), PasswordHashProblem(DeveloperPasswordHash));
        // The parser compares exact lower-case text, so "slow" passes while "Slow", an empty
        // string and null are reported.
        Check(nameof(AdNetworkMode), HouseAdModes.TryParse(AdNetworkMode, out _) ? null : $"must be one of {HouseAdModes.Names}");
        return problems;
    }

    private static string? SdkKeyProblem(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "is missing";
        // Reports only the length: a key of 85 characters gives "must be 86 characters long but
        // has 85".
        if (value.Length != AdSdkKeyLength) return $"must be {AdSdkKeyLength} characters long but has {value.Length}";
        foreach (var c in value)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return "may hold only letters, digits, '_' and '-'";
        return null;
    }

    private static string? AdUnitProblem(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "is missing";
        if (value.Length != AdUnitIdLength) return $"must be {AdUnitIdLength} hexadecimal digits but has {value.Length} characters";
        foreach (var c in value)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return "may hold only lower-case hexadecimal digits (0-9, a-f)";
        return null;
    }

    private static string? WebAddressProblem(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "is missing";
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.IsFile) return "must be an absolute web address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "must start with http:// or https://";
        if (string.IsNullOrEmpty(uri.Host)) return "must name a host";
        return null;
    }

    private static string? FileNameProblem(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "is missing";
        // Both separators are tested because a backslash is an ordinary file name character on
        // Unix-like systems.
        if (value.Contains('/') || value.Contains('\\')) return "must be a plain file name without folders";
        if (value is "." or ".." || value.Trim() != value) return "must be a plain file name";
        // The invalid set depends on the platform and lacks the colon outside Windows, hence the
        // separate test.
        if (value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || value.Contains(':')) return "holds characters a file name cannot have";
        return null;
    }
}
