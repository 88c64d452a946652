using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.UI;

public enum ImageType
{
    Simple,

    /// <summary>Only a part of the picture shows, given by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

public enum FillOrigin
{
    /// <summary>The fill grows from the left (horizontal) or the bottom (vertical).</summary>
    Start,

    /// <summary>The fill grows from the right (horizontal) or the top (vertical).</summary>
    End,
}

/// <summary>A picture (or a plain rectangle of its colour when it has none) drawn in its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1;

    public Sprite? Sprite;

    /// <summary>Keeps the picture's width-to-height ratio, centred in the rectangle.</summary>
    public bool PreserveAspect;

    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public FillOrigin FillOrigin = FillOrigin.Start;

    /// <summary>The shown part of a filled image, 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the picture's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rect) return;
        rect.Size = new System.Numerics.Vector2(Sprite.Width, Sprite.Height);
    }

    /// <summary>The destination and picture part this image draws, given its rectangle; false when nothing shows.</summary>
    public bool Layout(Rect area, out Rect destination, out Rect uv)
    {
        destination = area;
        uv = Rect.Unit;
        if (PreserveAspect && Sprite is not null && area.Width > 0 && area.Height > 0)
        {
            var aspect = (float)Sprite.Width / Sprite.Height;
            if (area.Width / area.Height > aspect)
            {
                var width = area.Height * aspect;
                destination = new Rect(area.X + (area.Width - width) / 2, area.Y, width, area.Height);
            }
            else
            {
                var height = area.Width / aspect;
                destination = new Rect(area.X, area.Y + (area.Height - height) / 2, area.Width, height);
            }
        }
        if (Type != ImageType.Filled) return true;
        var a = _fillAmount;
        if (a <= 0) return false;
        var d = destination;
        if (FillMethod == FillMethod.Horizontal)
        {
            destination = FillOrigin == FillOrigin.Start
                ? d with { Width = d.Width * a }
                : new Rect(d.X + d.Width * (1 - a), d.Y, d.Width * a, d.Height);
            uv = FillOrigin == FillOrigin.Start ? new Rect(0, 0, a, 1) : new Rect(1 - a, 0, a, 1);
        }
        else
        {
            destination = FillOrigin == FillOrigin.Start
                ? new Rect(d.X, d.Y + d.Height * (1 - a), d.Width, d.Height * a)
                : d with { Height = d.Height * a };
            uv = FillOrigin == FillOrigin.Start ? new Rect(0, 1 - a, 1, a) : new Rect(0, 0, 1, a);
        }
        return true;
    }

    protected override void Draw(ICanvasRenderer renderer, Rect area, Color color, float scale)
    {
        if (Layout(area, out var destination, out var uv)) renderer.DrawImage(Sprite, destination, uv, color);
    }

    private const int FillSlot = 100;

    /// <summary>Besides the colour, clips may animate "FillAmount" (also "fillAmount").</summary>
    public override int FindAnimatedProperty(string property) =>
        property is "FillAmount" or "fillAmount" ? FillSlot : base.FindAnimatedProperty(property);

    public override float GetAnimatedProperty(int slot) => slot == FillSlot ? FillAmount : base.GetAnimatedProperty(slot);

    public override void SetAnimatedProperty(int slot, float value)
    {
        if (slot == FillSlot) FillAmount = value;
        else base.SetAnimatedProperty(slot, value);
    }
}
