using System.Diagnostics.CodeAnalysis;

namespace Duskhand.Platform.Services;

/// <summary>The kind of device the game runs on, as far as store links and sharing care.</summary>
public enum RuntimePlatform
{
    Editor,
    Windows,
    Linux,
    MacOS,
    Android,
    IPhone,
}

/// <summary>Opens web addresses in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="address"/>, already checked by <see cref="WebAddress.TryParse"/>; false when it couldn't.</summary>
    bool Open(Uri address);
}

/// <summary>
/// An opener that can learn only later that an address didn't open (the system's opener started but found no browser).
/// Its failures are collected off the main thread and taken on it.
/// </summary>
public interface ILateUrlFailures
{
    /// <summary>The next address that turned out not to open since the last call, if any.</summary>
    bool TryTakeFailure([NotNullWhen(true)] out Uri? address);
}

/// <summary>The one check every address passes before anything opens it.</summary>
public static class WebAddress
{
    /// <summary>True for an absolute http or https address with a host and no credentials in it.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text) || text.Trim() != text) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return false;
        foreach (var c in text)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        address = uri;
        return true;
    }
}

/// <summary>Records the addresses it is asked to open and logs each one; opens nothing (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public bool Open(Uri address)
    {
        Opened.Add(address);
        Log.Info($"Opened {address.AbsoluteUri}");
        return true;
    }
}
