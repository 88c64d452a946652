using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>The pictures of the weapon offers and the unlock panel: the card, its highlight frame, the video badge and the burst of rays.</summary>
internal static class OfferPictures
{
    public const string Card = "Pictures/Offer/Card";
    public const string Frame = "Pictures/Offer/Frame";
    public const string Video = "Pictures/Offer/Video";
    public const string Rays = "Pictures/Offer/Rays";

    public static readonly Color Gold = new(1f, 0.8f, 0.25f);

    public static void Register(ResourceStore resources)
    {
        resources.Register(Card, static () => ProceduralPictures.RoundedPanel(300, 400, 36, new Color(0.12f, 0.1f, 0.2f, 0.92f), new Color(0.45f, 0.4f, 0.62f), 5));
        resources.Register(Frame, static () => FramePicture(300, 400, 36, 10, Gold));
        resources.Register(Video, static () => VideoPicture(128));
        resources.Register(Rays, static () => RaysPicture(512, 12, new Color(1f, 0.9f, 0.45f, 0.55f)));
    }

    /// <summary>A rounded outline with nothing inside, drawn round a card to light it up.</summary>
    public static Sprite FramePicture(int width, int height, float radius, float thickness, Color color)
    {
        var b = new PictureBuilder(width, height);
        b.RoundedRect(0, 0, width, height, radius, color);
        b.Erase = true;
        b.RoundedRect(thickness, thickness, width - 2 * thickness, height - 2 * thickness, Math.Max(0, radius - thickness), Color.White);
        return b.ToSprite("Frame");
    }

    /// <summary>A red screen with a white play triangle: the offer is paid by watching a video.</summary>
    public static Sprite VideoPicture(int size)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        b.RoundedRect(0.06f * s, 0.2f * s, 0.88f * s, 0.6f * s, 0.14f * s, new Paint(new Color(1f, 0.32f, 0.3f), new Color(0.78f, 0.12f, 0.14f)));
        b.Polygon([new Vector2(0.41f, 0.34f) * s, new Vector2(0.66f, 0.5f) * s, new Vector2(0.41f, 0.66f) * s], Color.White);
        return b.ToSprite("Video");
    }

    /// <summary>Soft rays round a bright middle, the burst behind a revealed item.</summary>
    public static Sprite RaysPicture(int size, int rays, Color color)
    {
        var b = new PictureBuilder(size, size);
        var c = new Vector2(size / 2f);
        var r = size / 2f;
        for (var i = 0; i < rays; i++)
        {
            var a0 = (i - 0.18f) * MathF.Tau / rays;
            var a1 = (i + 0.18f) * MathF.Tau / rays;
            b.Polygon([c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r], color);
        }
        b.Circle(c, r * 0.35f, color.WithAlpha(0.5f));
        b.Circle(c, r * 0.2f, Color.White.WithAlpha(0.6f));
        return b.ToSprite("Rays");
    }
}
