using System.Numerics;

namespace Duskhand.Platform.UI;

/// <summary>
/// Gives a rectangle a second place for a wide canvas: where a tall screen stacks a piece below the others, a wide one
/// can set it beside them. The placement follows the canvas as it changes shape (see <see cref="CanvasArea.Resize"/>).
/// </summary>
public sealed class ShapePlacement : Component
{
    public Vector2 TallAnchor;
    public Vector2 TallPosition;
    public Vector2 WideAnchor;
    public Vector2 WidePosition;

    /// <summary>Places <paramref name="rect"/> at the tall or the wide spot, as the canvas is now, and keeps it following.</summary>
    public static ShapePlacement Set(RectTransform rect, Vector2 tallAnchor, Vector2 tallPosition, Vector2 wideAnchor, Vector2 widePosition)
    {
        var placement = rect.Owner.Get<ShapePlacement>() ?? rect.Owner.Add<ShapePlacement>();
        placement.TallAnchor = tallAnchor;
        placement.TallPosition = tallPosition;
        placement.WideAnchor = wideAnchor;
        placement.WidePosition = widePosition;
        placement.Apply();
        return placement;
    }

    public static bool IsWide => CanvasArea.Size.X > CanvasArea.Size.Y;

    /// <summary>Moves the rectangle to the spot for the canvas's shape now.</summary>
    public void Apply()
    {
        if (Owner.Get<RectTransform>() is not { } rect) return;
        var wide = IsWide;
        var anchor = wide ? WideAnchor : TallAnchor;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = wide ? WidePosition : TallPosition;
    }
}
