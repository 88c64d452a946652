/*
 * Draws the panels, star and icons of the house cards in code, through PictureBuilder, and returns
 * them as sprites. The star is drawn on first use and then shared, while each call for an icon
 * draws a new one, which HouseAdCard keeps in an array. Coordinates are pixels of a 128 by 128
 * picture with y growing downwards.
 */
using System.Numerics;
using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.Services;

/// <summary>The few shapes the house cards are painted with.</summary>
internal static class HousePictures
{
    public static Sprite Panel(int width, int height, float radius, Color color, Color? border = null, float borderWidth = 0) =>
        PictureBuilder.Panel(width, height, radius, color, border, borderWidth, "House Panel");

    /// <summary>
    /// Null until the first call to Star; the stars of a rating card then share this one sprite.
    /// </summary>
    private static Sprite? _star;

    /// <summary>A five-pointed star, pointing up, with a lighter top.</summary>
    public static Sprite Star()
    {
        if (_star is not null) return _star;
        const int size = 128;
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            // Picture rows run downwards, so the first point (angle 0) is the top one.
            var angle = i * MathF.PI / 5;
            // Ten points 36 degrees apart alternate between tip and notch, which makes five tips.
            var radius = i % 2 == 0 ? 60f : 25f;
            // Point 0 is the top tip at (64, 6); point 5 is the notch straight below the centre at
            // (64, 91).
            points[i] = new Vector2(64 + radius * MathF.Sin(angle), 66 - radius * MathF.Cos(angle));
        }
        var b = new PictureBuilder(size, size);
        b.Polygon(points, new Paint(new Color(1f, 0.86f, 0.35f), new Color(0.93f, 0.58f, 0.08f)));
        return _star = b.ToSprite("House Star");
    }

    public static Sprite Picture(HouseAdPicture kind)
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        var b = new PictureBuilder(size, size);
        var white = new Paint(Color.White, new Color(0.85f, 0.85f, 0.9f));
        switch (kind)
        {
            case HouseAdPicture.Gem:
                b.Polygon([new Vector2(64, 8), new Vector2(120, 50), new Vector2(64, 122), new Vector2(8, 50)], white);
                break;
            case HouseAdPicture.Heart:
                b.Circle(new Vector2(40, 46), 30, white).Circle(new Vector2(88, 46), 30, white);
                // At y 58 the two circles reach from about x 12.5 to 115.5, so the triangle's
                // upper corners at 13 and 115 lie just inside them and the outline shows no step.
                b.Polygon([new Vector2(13, 58), new Vector2(115, 58), new Vector2(64, 118)], white);
                break;
            case HouseAdPicture.Coin:
                b.Circle(c, 58, new Color(1f, 0.82f, 0.3f)).Ring(c, 44, 6, new Color(0.85f, 0.6f, 0.15f));
                break;
            default:
                b.Circle(c, 56, white).Circle(c, 30, new Color(1, 1, 1, 0.35f));
                break;
        }
        return b.ToSprite("House Picture " + kind);
    }
}
