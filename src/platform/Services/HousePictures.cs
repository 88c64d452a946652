using System.Numerics;
using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.Services;

/// <summary>The few shapes the house cards are painted with.</summary>
internal static class HousePictures
{
    public static Sprite Panel(int width, int height, float radius, Color color, Color? border = null, float borderWidth = 0)
    {
        var b = new PictureBuilder(width, height);
        if (border is { } edge && borderWidth > 0)
        {
            b.RoundedRect(0, 0, width, height, radius, edge);
            b.RoundedRect(borderWidth, borderWidth, width - 2 * borderWidth, height - 2 * borderWidth, Math.Max(0, radius - borderWidth), color);
        }
        else
        {
            b.RoundedRect(0, 0, width, height, radius, color);
        }
        return b.ToSprite("House Panel");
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
