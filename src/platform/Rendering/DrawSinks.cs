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
    // Pictures drawn in code and not yet painted, kept once a host that shows pictures asks for them, so it can paint
    // them all while it loads rather than at the moment each is first shown in play.
    private static readonly Lock UnpaintedGate = new();
    private static readonly List<Sprite> Unpainted = new();
    private static volatile int _unpaintedCount;

    private readonly Lock _gate = new();
    private byte[]? _pixels;
    private Func<byte[]>? _draw;

    public Sprite(string name, int width, int height, byte[] rgba)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width × height × 4 bytes.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    /// <summary>
    /// A picture whose pixels <paramref name="draw"/> makes the first time they are asked for: a picture drawn in code
    /// costs nothing until something shows it, and a run without a window never does.
    /// </summary>
    public Sprite(string name, int width, int height, Func<byte[]> draw)
    {
        CheckSize(width, height);
        ArgumentNullException.ThrowIfNull(draw);
        Name = name;
        Width = width;
        Height = height;
        _draw = draw;
        if (!_keepUnpainted) return;
        lock (UnpaintedGate)
        {
            Unpainted.Add(this);
            _unpaintedCount = Unpainted.Count;
        }
    }

    private static volatile bool _keepUnpainted;

    /// <summary>
    /// Set by a host that shows pictures, before its first scene: from then on every picture drawn in code waits in a
    /// list for <see cref="PaintAll"/>. A host without a screen never sets it, and never paints.
    /// </summary>
    public static void PaintBeforeShowing() => _keepUnpainted = true;

    /// <summary>True while some picture drawn in code has not been painted yet.</summary>
    public static bool AnyUnpainted => _unpaintedCount > 0;

    /// <summary>
    /// Paints every picture not painted yet. A host that shows pictures calls it after a load, so the painting (and its
    /// memory) falls in the load and never in a frame of play.
    /// </summary>
    public static void PaintAll()
    {
        while (true)
        {
            Sprite next;
            lock (UnpaintedGate)
            {
                if (Unpainted.Count == 0) return;
                next = Unpainted[^1];
                Unpainted.RemoveAt(Unpainted.Count - 1);
                _unpaintedCount = Unpainted.Count;
            }
            _ = next.Pixels;
        }
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, RGBA from the top left; drawn now if this is their first use.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Draw();

    /// <summary>Whether the pixels have been made yet.</summary>
    public bool IsDrawn => Volatile.Read(ref _pixels) is not null;

    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    private byte[] Draw()
    {
        // Pictures are shared by every engine of the process, so two threads may ask at once: one draws, the other waits.
        lock (_gate)
        {
            if (_pixels is { } drawn) return drawn;
            var pixels = _draw!();
            if (pixels.Length != Width * Height * 4) throw new InvalidOperationException($"The picture {Name} was drawn with {pixels.Length} bytes instead of {Width} × {Height} × 4.");
            Volatile.Write(ref _pixels, pixels);
            _draw = null;
            return pixels;
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has a positive size.");
    }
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
