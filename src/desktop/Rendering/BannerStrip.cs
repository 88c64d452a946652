using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Services;
using Color = Duskhand.Platform.Color;
using Rect = Duskhand.Platform.Rendering.Rect;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// The ad network's banner, drawn in a strip of its own below the game area so it never covers the game's controls:
/// the game area fills the window above the strip, and the mouse is mapped through the same fit.
/// </summary>
internal static class BannerStrip
{
    private static readonly Color Ink = new(0.12f, 0.1f, 0.16f);
    private static readonly Color Accent = new(0.98f, 0.72f, 0.25f);

    public static BannerView Of(Engine engine) =>
        PlatformServices.Of(engine).Ads is IBannerSource source ? source.Banner : default;

    /// <summary>The game area's fit in this window, leaving room for the banner while one shows.</summary>
    public static GameArea Fit(Engine engine, int windowWidth, int windowHeight) =>
        GameArea.Fit(windowWidth, windowHeight, Of(engine).StripHeight);

    public static void Draw(CanvasPainter painter, GameArea game, BannerView banner)
    {
        var strip = banner.StripHeight;
        if (strip <= 0) return;
        // A fit shifted down by the strip's height: its last canvas rows are the strip, and its clip covers it.
        // The strip is drawn on a canvas that reaches the window's foot: its last rows are the strip.
        var below = game with { CanvasSize = game.CanvasSize + new Vector2(0, strip) };
        var top = game.CanvasSize.Y;
        var width = Math.Min(banner.CanvasWidth, game.CanvasSize.X);
        var left = (game.CanvasSize.X - width) / 2;
        var whole = new Rect(0, 0, 1, 1);
        painter.Begin(below);
        painter.DrawImage(null, new Rect(0, top, game.CanvasSize.X, strip), whole, new Color(0.05f, 0.04f, 0.08f));
        painter.DrawImage(null, new Rect(left, top, width, strip), whole, banner.Background);
        painter.DrawImage(null, new Rect(left + 18, top + 25, 100, 100), whole, Accent);
        painter.DrawText("AD", new Rect(left + 18, top + 25, 100, 100), 40, Ink, TextAlignment.Center);
        painter.DrawText(banner.Title, new Rect(left + 140, top + 18, width - 160, 60), 48, Ink, TextAlignment.Left);
        painter.DrawText(banner.Line, new Rect(left + 140, top + 80, width - 160, 50), 30, new Color(0.35f, 0.33f, 0.4f), TextAlignment.Left);
        painter.End();
    }
}
