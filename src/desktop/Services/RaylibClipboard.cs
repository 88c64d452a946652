/*
 * Passes text straight to Raylib, whose clipboard belongs to the open window.
 */
using Duskhand.Platform.Services;
using Raylib_cs;

namespace Duskhand.Desktop.Services;

/// <summary>The window's clipboard.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
