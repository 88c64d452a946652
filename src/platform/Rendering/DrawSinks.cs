using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>A rectangle in canvas units (1080 × 1920 reference, origin top left, y down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>The whole of a texture, as a UV rectangle.</summary>
    public static Rect Unit => new(0, 0, 1, 1);
}

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A picture: straight RGBA pixels (row 0 at the top) and a region of them. <see cref="Version"/> changes when the pixels
/// change, so a renderer re-uploads only then.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width × height × 4 bytes.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;
}

/// <summary>Draws the user interface; implemented by the window host.</summary>
public interface ICanvasRenderer
{
    /// <summary>Draws a picture (or a plain rectangle when <paramref name="sprite"/> is null) into <paramref name="destination"/>;
    /// <paramref name="uv"/> selects the part of the picture (0..1, origin top left).</summary>
    void DrawImage(Sprite? sprite, Rect destination, Rect uv, Color tint);

    void DrawText(string text, Rect area, float fontSize, Color color, TextAlignment alignment);

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="fontSize"/>, in canvas units.</summary>
    Vector2 MeasureText(string text, float fontSize);
}

/// <summary>Draws effects in the world: camera-facing particles and ribbons; implemented by the window host.</summary>
public interface IWorldRenderer
{
    void DrawBillboard(Vector3 position, float size, Color color);

    /// <summary>A strip through <paramref name="points"/> whose width runs from widths[0] to widths[^1].</summary>
    void DrawRibbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, Color headColor, Color tailColor);
}

/// <summary>Something the host draws in the world after meshes (particles, trails).</summary>
public interface IWorldDrawable
{
    void Draw(IWorldRenderer renderer);
}

/// <summary>Something the host draws on the screen after the world (canvases). Lower <see cref="SortOrder"/> draws first.</summary>
public interface ICanvasDrawable
{
    int SortOrder { get; }

    void Draw(ICanvasRenderer renderer);
}
