using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Where the portrait game area sits in a window of any shape: the canvas scaled to fit and centred, with bars on the
/// other two sides. Canvas units map to window pixels as pixel = offset + canvas × scale.
/// </summary>
internal readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var canvas = Camera.CanvasSize;
        var scale = MathF.Max(1e-4f, MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y));
        return new Letterbox((windowWidth - canvas.X * scale) / 2, (windowHeight - canvas.Y * scale) / 2, scale);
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
