/*
 * Paints a dimmed canvas, a panel and its button from back to front in canvas units, holding no
 * state: the caller says whether the button is hovered.
 */
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Rendering;

/// <summary>The host's own pause panel, drawn over the game's canvases while the game is paused.</summary>
internal static class PausePanel
{
    public static readonly Rect Panel = new(190, 700, 700, 520);
    /// <summary>
    /// Set apart from Panel, so moving one means moving both; they share the centre x = 540 (340 +
    /// 400 / 2 and 190 + 700 / 2).
    /// </summary>
    public static readonly Rect ResumeButton = new(340, 960, 400, 140);

    public static void Draw(ICanvasRenderer canvas, bool resumeHovered)
    {
        // Must come first, so it darkens the game but not the panel.
        canvas.DrawImage(null, new Rect(0, 0, Camera.CanvasSize.X, Camera.CanvasSize.Y), Rect.Unit, new Color(0, 0, 0, 0.55f));
        canvas.DrawImage(null, Panel, Rect.Unit, new Color(0.1f, 0.11f, 0.16f, 0.95f));
        canvas.DrawText("PAUSED", new Rect(Panel.X, Panel.Y + 60, Panel.Width, 120), 110, Color.White, TextAlignment.Center);
        canvas.DrawImage(null, ResumeButton, Rect.Unit, resumeHovered ? new Color(0.95f, 0.6f, 0.2f) : new Color(0.85f, 0.45f, 0.12f));
        canvas.DrawText("RESUME", ResumeButton, 64, Color.White, TextAlignment.Center);
        // Spans y 1130 to 1190, starting 30 units below the button.
        canvas.DrawText("Esc to resume", new Rect(Panel.X, Panel.Bottom - 90, Panel.Width, 60), 42, new Color(0.8f, 0.82f, 0.88f), TextAlignment.Center);
    }
}
