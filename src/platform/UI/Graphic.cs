using System.Numerics;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.UI;

/// <summary>
/// Something a canvas draws in the rectangle of its object's <see cref="UI.RectTransform"/> (an object without one draws
/// nothing). A graphic with <see cref="BlocksPointer"/> set takes pointer presses for the nearest pointer target on its
/// object or above it, and hides what lies beneath from the pointer.
/// </summary>
public abstract class Graphic : Behaviour, IAnimatable
{
    private const int AlphaSlot = 0;
    private const int RedSlot = 1;
    private const int GreenSlot = 2;
    private const int BlueSlot = 3;

    [NonSerialized] private RectTransform? _rect;
    [NonSerialized] internal Color SelectionTint = Color.White;

    /// <summary>Colour (and opacity) the graphic is drawn with.</summary>
    public Color Color = Color.White;

    /// <summary>Whether pointers hit this graphic; fully transparent graphics still block when set.</summary>
    public bool BlocksPointer = true;

    public RectTransform? RectTransform
    {
        get
        {
            if (_rect is null || _rect.Destroyed) _rect = Owner.Get<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The colour the canvas draws with: <see cref="Color"/> tinted by the state of a button or slider using it.</summary>
    public Color DrawColor => Color * SelectionTint;

    internal void DrawInto(ICanvasRenderer renderer, Vector3 canvasOrigin)
    {
        var rect = RectTransform;
        if (rect is null) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        var area = rect.ComputeCanvasRect(canvasOrigin);
        Draw(renderer, area, color, Transform.LossyScale.Y);
    }

    internal bool HitTest(Vector2 canvasPoint, Vector3 canvasOrigin) =>
        RectTransform is { } rect && rect.ComputeCanvasRect(canvasOrigin).Contains(canvasPoint);

    /// <summary>Draws into <paramref name="area"/> (canvas drawing units) with the final colour; <paramref name="scale"/> is the vertical world scale.</summary>
    protected abstract void Draw(ICanvasRenderer renderer, Rect area, Color color, float scale);

    /// <summary>Clips may animate "Alpha" and the colour channels "Red", "Green", "Blue" (also as "Color.a" and so on).</summary>
    public virtual int FindAnimatedProperty(string property) => property switch
    {
        "Alpha" or "Color.a" or "alpha" => AlphaSlot,
        "Red" or "Color.r" => RedSlot,
        "Green" or "Color.g" => GreenSlot,
        "Blue" or "Color.b" => BlueSlot,
        _ => -1,
    };

    public virtual float GetAnimatedProperty(int slot) => slot switch
    {
        AlphaSlot => Color.A,
        RedSlot => Color.R,
        GreenSlot => Color.G,
        BlueSlot => Color.B,
        _ => 0f,
    };

    public virtual void SetAnimatedProperty(int slot, float value)
    {
        Color = slot switch
        {
            AlphaSlot => Color with { A = value },
            RedSlot => Color with { R = value },
            GreenSlot => Color with { G = value },
            BlueSlot => Color with { B = value },
            _ => Color,
        };
    }
}
