using System.Numerics;

namespace Duskhand.Platform.UI;

/// <summary>
/// The size of the canvas in canvas units. The screen's shorter side is always <see cref="ShortSide"/> units and the
/// longer side follows the screen's shape, so a portrait phone gets 1080 × 1920 and a 16:9 window 1920 × 1080: the
/// canvas always covers the whole game area, and widgets anchored to its corners and edges go with them. Without a host
/// to say otherwise (headless runs, tests) the canvas is the portrait one.
/// </summary>
public static class CanvasArea
{
    public const float ShortSide = Canvas.ReferenceWidth;

    public static readonly Vector2 Portrait = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    private static readonly List<Canvas> Found = new();
    private static readonly List<ShapePlacement> Placements = new();

    static CanvasArea() => StaticResets.Register(static () => Size = Portrait);

    public static Vector2 Size { get; private set; } = Portrait;

    /// <summary>Screen pixels per canvas unit on a screen (or game area) of this size in pixels.</summary>
    public static float ScaleFor(Vector2 screen) => MathF.Max(1, MathF.Min(screen.X, screen.Y)) / ShortSide;

    /// <summary>The canvas for a game area of this size in pixels.</summary>
    public static Vector2 SizeFor(Vector2 screen)
    {
        var clamped = Vector2.Max(screen, Vector2.One);
        return clamped / ScaleFor(clamped);
    }

    /// <summary>
    /// The scale and canvas for a window with a strip of <paramref name="bottomStrip"/> canvas units kept free at its
    /// foot (for a banner): the canvas above the strip keeps a shorter side of <see cref="ShortSide"/> units, so a
    /// screen laid out to fit a <see cref="ShortSide"/> square fits every window, banner or not.
    /// </summary>
    public static (float Scale, Vector2 Canvas) Fit(Vector2 window, float bottomStrip)
    {
        window = Vector2.Max(window, Vector2.One);
        var strip = MathF.Max(0, bottomStrip);
        var scale = MathF.Min(window.X / ShortSide, window.Y / (ShortSide + strip));
        var canvas = new Vector2(window.X / scale, window.Y / scale - strip);
        return (scale, Vector2.Max(canvas, Vector2.One));
    }

    /// <summary>
    /// Changes the canvas size and lays every canvas of the running engine out again (inactive ones too): each rectangle
    /// keeps its anchors, size and anchored position, so a widget pinned to a corner stays in that corner. True when the
    /// size changed.
    /// </summary>
    public static bool Resize(Vector2 size)
    {
        size = Vector2.Max(size, Vector2.One);
        if (size == Size) return false;
        Found.Clear();
        Objects.FindAll(Found, includeInactive: true);
        for (var i = 0; i < Found.Count; i++) Found[i].Owner.Get<RectTransform>()?.HoldLayout();
        Size = size;
        for (var i = 0; i < Found.Count; i++) Found[i].Owner.Get<RectTransform>()?.RestoreLayout();
        Placements.Clear();
        for (var i = 0; i < Found.Count; i++) Found[i].Owner.GetAllInChildren(Placements, includeInactive: true);
        for (var i = 0; i < Placements.Count; i++) Placements[i].Apply();
        Found.Clear();
        Placements.Clear();
        return true;
    }
}
