namespace Duskhand.Desktop.Startup;

/// <summary>
/// Where --screenshot may write: into an existing folder, or into a new folder whose parent exists (that one folder is
/// made when the picture is written). Deeper missing folders are refused before the run, so a mistyped path makes nothing.
/// </summary>
internal static class ScreenshotTarget
{
    /// <summary>Why the picture could not be written there, or null when it can.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{path}' is not a usable file name.";
        }
        if (Directory.Exists(full)) return $"--screenshot: '{path}' is a folder; name the picture file.";
        var folder = Path.GetDirectoryName(full);
        if (folder is null || Directory.Exists(folder)) return null;
        var parent = Path.GetDirectoryName(folder);
        if (parent is not null && Directory.Exists(parent)) return null;
        return $"--screenshot: the folder '{Path.GetDirectoryName(path)}' does not exist, and neither does the one it would go in.";
    }

    /// <summary>Makes the picture's folder when it is missing (its parent exists, as <see cref="Problem"/> checked).</summary>
    public static void PrepareFolder(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }
}
