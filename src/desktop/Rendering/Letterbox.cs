using System.Numerics;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Where the portrait game area sits in a window of any shape: the canvas scaled to fit and centred, with bars on the
/// other two sides. Canvas units map to window pixels as pixel = offset + canvas × scale.
/// </summary>
internal readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale)
{
    /// <summary>
    /// The canvas scaler's fit, so the host draws and maps the mouse exactly as the user interface lays out. A
    /// <paramref name="bottomStrip"/> (canvas units) is kept free below the game area, for the banner.
    /// </summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, float bottomStrip = 0)
    {
        var area = Camera.CanvasSize + new Vector2(0, Math.Max(0, bottomStrip));
        var fit = CanvasScaler.FitToScreen(new Vector2(Math.Max(1, windowWidth), Math.Max(1, windowHeight)), area);
        return new Letterbox(fit.Offset.X, fit.Offset.Y, fit.Scale);
    }

    public float Width => Camera.CanvasSize.X * Scale;

    public float Height => Camera.CanvasSize.Y * Scale;

    public Vector2 ToCanvas(Vector2 windowPixel) => (windowPixel - new Vector2(OffsetX, OffsetY)) / Scale;

    public Vector2 ToWindow(Vector2 canvas) => canvas * Scale + new Vector2(OffsetX, OffsetY);

    /// <summary>The game area in whole window pixels: left, top, width, height.</summary>
    public (int X, int Y, int Width, int Height) PixelArea()
    {
        var x = (int)MathF.Round(OffsetX);
        var y = (int)MathF.Round(OffsetY);
        return (x, y, Math.Max(1, (int)MathF.Round(OffsetX + Width) - x), Math.Max(1, (int)MathF.Round(OffsetY + Height) - y));
    }
}
