namespace Duskhand.Platform;

/// <summary>Where a player's saves, logs and shared pictures live.</summary>
public static class DataFolder
{
    /// <summary>The per-user data folder: $XDG_DATA_HOME/duskhand, or ~/.local/share/duskhand.</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "duskhand");
    }
}
