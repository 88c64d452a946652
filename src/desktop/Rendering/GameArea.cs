using System.Numerics;
using Duskhand.Platform.UI;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Where the game sits in a window of any shape: the whole window from its top left corner, less a strip at the
/// bottom while a banner shows. The canvas is scaled by the game area's shorter side (1080 units) and takes its shape, so
/// the 3D view and the interface fill the window with no bars. Canvas units map to window pixels as pixel = canvas × scale.
/// </summary>
internal readonly record struct GameArea(float Scale, Vector2 CanvasSize)
{
    /// <summary>The game area of a window, with a <paramref name="bottomStrip"/> (canvas units) kept free below it for the banner.</summary>
    public static GameArea Fit(int windowWidth, int windowHeight, float bottomStrip = 0)
    {
        var (scale, canvas) = CanvasArea.Fit(new Vector2(windowWidth, windowHeight), bottomStrip);
        return new GameArea(scale, canvas);
    }

    public float Width => CanvasSize.X * Scale;

    public float Height => CanvasSize.Y * Scale;

    public Vector2 ToCanvas(Vector2 windowPixel) => windowPixel / Scale;

    public Vector2 ToWindow(Vector2 canvas) => canvas * Scale;

    /// <summary>The game area in whole window pixels: left, top, width, height.</summary>
    public (int X, int Y, int Width, int Height) PixelArea() =>
        (0, 0, Math.Max(1, (int)MathF.Round(Width)), Math.Max(1, (int)MathF.Round(Height)));
}
