/*
 * Checks the build settings against their forms and collects what is wrong. Validate hands each
 * value to a helper that returns null when it is good, or else the first rule it breaks; Check
 * turns that text into a SettingProblem. A setting therefore gives at most one problem, while a
 * bad one does not keep the later ones from being checked. The helpers keep no state, so the order
 * of the calls decides only the order of the list.
 */
using Duskhand.Platform.Services;

namespace TALMOR;

/// <summary>One setting that is not of its form.</summary>
public readonly record struct SettingProblem(string Setting, string Problem)
{
    /// <summary>
    /// Gives, for example, "BannerAdUnitId: is missing", so a problem text has to read on from the
    /// setting's name.
    /// </summary>
    public override string ToString() => $"{Setting}: {Problem}";
}

public sealed partial record BuildSettings
{
    /// <summary>
    /// The first two are exact lengths; the other two are upper limits that are themselves allowed.
    /// </summary>
    public const int AdSdkKeyLength = 86;
    public const int AdUnitIdLength = 16;
    public const int MaxWebAddressLength = 2000;
    public const int MaxFileNameLength = 100;

    /// <summary>Every setting that is not of its form, in declaration order; empty when all are. Messages never quote a value.</summary>
    public IReadOnlyList<SettingProblem> Validate()
    {
        var problems = new List<SettingProblem>();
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
        // Only whether the name is known matters here, so the parsed mode is dropped.
        Check(nameof(AdNetworkMode), HouseAdModes.TryParse(AdNetworkMode, out _) ? null : $"must be one of {HouseAdModes.Names}");
        return problems;
    }

    private static string? SdkKeyProblem(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "is missing";
        // The length is checked before the characters, so a short key with a bad character is
        // reported only as short.
        if (value.Length != AdSdkKeyLength) return $"must be {AdSdkKeyLength} characters long but has {value.Length}";
        foreach (var c in value)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return "may hold only letters, digits, '_' and '-'";
        return null;
    }

    private static string? AdUnitProblem(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "is missing";
        if (value.Length != AdUnitIdLength) return $"must be {AdUnitIdLength} hexadecimal digits but has {value.Length} characters";
        // Upper case is refused: "0123456789ABCDEF" has the right length but fails at 'A'.
        foreach (var c in value)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return "may hold only lower-case hexadecimal digits (0-9, a-f)";
        return null;
    }

    // The value is kept exactly as it is checked: nothing is trimmed or escaped on the way, so what passes is what is used.
    private static string? WebAddressProblem(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "is missing";
        if (value.Length > MaxWebAddressLength) return $"must be at most {MaxWebAddressLength} characters long but has {value.Length}";
        foreach (var c in value)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return "may not hold blanks or control characters";
        // On Unix a rooted path such as "/share" parses as an absolute file address, which IsFile
        // turns away.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.IsFile) return "must be an absolute web address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "must start with http:// or https://";
        if (string.IsNullOrEmpty(uri.Host)) return "must name a host";
        return null;
    }

    private static string? FileNameProblem(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "is missing";
        if (value.Length > MaxFileNameLength) return $"must be at most {MaxFileNameLength} characters long but has {value.Length}";
        foreach (var c in value)
            if (!IsPrintable(c)) return "may hold only printable characters (no tabs, line breaks or other control characters)";
        // Both separators are named because a backslash is an ordinary file name character on
        // Unix.
        if (value.Contains('/') || value.Contains('\\')) return "must be a plain file name without folders";
        // "." and ".." name folders, and a name with blanks at either end, such as " share.png",
        // is refused rather than trimmed.
        if (value is "." or ".." || value.Trim() != value) return "must be a plain file name";
        // The platform's list differs: on Unix it lacks ':', so the colon is tested separately to
        // be refused everywhere.
        if (value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || value.Contains(':')) return "holds characters a file name cannot have";
        return null;
    }

    /// <summary>
    /// Refusing surrogates keeps out characters that need two chars, such as most emoji; the Format
    /// category covers invisible ones such as the zero-width joiner.
    /// </summary>
    private static bool IsPrintable(char c) =>
        !char.IsControl(c) && !char.IsSurrogate(c)
        && char.GetUnicodeCategory(c) is not (System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator
            or System.Globalization.UnicodeCategory.ParagraphSeparator or System.Globalization.UnicodeCategory.OtherNotAssigned);
}
