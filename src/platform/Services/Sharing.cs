namespace Duskhand.Platform.Services;

/// <summary>What to hand to the share sheet: a file (no MIME type given) and a text.</summary>
public sealed record ShareRequest(string FilePath, string Text);

/// <summary>The platform's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Shares the request; returns a line to show the player about it, or null when the sheet speaks for itself.</summary>
    string? Share(ShareRequest request);
}

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}

/// <summary>
/// A desktop has no share sheet: the picture is already in the data folder, the text goes on the clipboard, and the
/// player is told where both are.
/// </summary>
public sealed class ClipboardShareSheet : IShareSheet
{
    public const string Notice = "PICTURE SAVED, TEXT COPIED";

    private readonly IClipboard _clipboard;

    public ClipboardShareSheet(IClipboard clipboard) => _clipboard = clipboard;

    public string? Share(ShareRequest request)
    {
        _clipboard.SetText(request.Text);
        Log.Info($"Shared: the picture is {request.FilePath} and the text is on the clipboard.");
        return Notice;
    }
}
