/*
 * Draws the game's icons and panels from simple shapes and returns them as sprites. Apart from
 * `RoundedPanel`, which hands its work to `PictureBuilder.Panel`, the public methods look up
 * `PictureCache` with a key of name and arguments, and a private method draws the picture when the
 * cache asks for it. Those methods place shapes in fractions of the picture, with y running down,
 * and scale them to pixels, so one drawing serves different sizes. Shapes are painted in order,
 * later ones over earlier ones, so reordering calls changes the picture.
 */
using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>The weapons, in the order the game numbers them.</summary>
public enum WeaponIcon
{
    /// <summary>
    /// Values count from 0 here to 3 for the claw, so inserting a weapon in between renumbers those
    /// after it. A new one also needs its own arm in `DrawWeapon`.
    /// </summary>
    Sword,
    Glaive,
    Tonfa,
    Claw,
}

/// <summary>
/// The game's pictures drawn in code: hearts, diamonds, coins, circles, panels, banners and weapon icons, of the given
/// pixel size. Each is drawn once per process (<see cref="PictureCache"/>): the same arguments give the same picture.
/// </summary>
public static class ProceduralPictures
{
    private static readonly Color Steel = new(0.84f, 0.88f, 0.94f);
    private static readonly Color SteelDark = new(0.52f, 0.58f, 0.68f);
    private static readonly Color Leather = new(0.45f, 0.27f, 0.14f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color GoldDark = new(0.8f, 0.52f, 0.08f);
    /// <summary>
    /// Translucent, so it darkens whatever lies behind the sprite instead of hiding it.
    /// </summary>
    private static readonly Color Shadow = new(0, 0, 0, 0.35f);

    /// <summary>
    /// The name in the key keeps a heart apart from a circle of the same size and colour. The
    /// static lambda can capture nothing and reads only the key, so a new drawing parameter must
    /// join the key to reach `DrawHeart`.
    /// </summary>
    public static Sprite Heart(int size, Color color) => PictureCache.Once((nameof(Heart), size, color), static k => DrawHeart(k.size, k.color));

    private static Sprite DrawHeart(int size, Color color)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        Paint paint = color;
        b.Circle(new Vector2(0.3f, 0.36f) * s, 0.235f * s, paint);
        b.Circle(new Vector2(0.7f, 0.36f) * s, 0.235f * s, paint);
        // The top corners meet the outer edges of the lobes: at height 0.45 the left circle
        // reaches out to about x 0.083, beside the corner at 0.08. The outline therefore runs on
        // without a step.
        b.Polygon([new Vector2(0.08f, 0.45f) * s, new Vector2(0.92f, 0.45f) * s, new Vector2(0.5f, 0.9f) * s], paint);
        b.Polygon([new Vector2(0.3f, 0.36f) * s, new Vector2(0.7f, 0.36f) * s, new Vector2(0.5f, 0.6f) * s], paint);
        b.Circle(new Vector2(0.3f, 0.3f) * s, 0.07f * s, Color.White.WithAlpha(0.45f));
        return b.ToSprite("Heart");
    }

    /// <summary>A cut gem: the currency's picture.</summary>
    public static Sprite Diamond(int size, Color color) => PictureCache.Once((nameof(Diamond), size, color), static k => DrawDiamond(k.size, k.color));

    private static Sprite DrawDiamond(int size, Color color)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        Vector2 P(float x, float y) => new Vector2(x, y) * s;
        // The whole outline goes down first in the darkest tone; the lighter facets then cover
        // parts of it, and what stays bare reads as the shaded lower sides.
        b.Polygon([P(0.26f, 0.18f), P(0.74f, 0.18f), P(0.95f, 0.4f), P(0.5f, 0.92f), P(0.05f, 0.4f)], Shade(color, 0.75f));
        b.Polygon([P(0.26f, 0.18f), P(0.74f, 0.18f), P(0.95f, 0.4f), P(0.05f, 0.4f)], Lighten(color, 0.35f));
        b.Polygon([P(0.34f, 0.4f), P(0.66f, 0.4f), P(0.5f, 0.9f)], color);
        b.Polygon([P(0.36f, 0.18f), P(0.64f, 0.18f), P(0.5f, 0.4f)], Lighten(color, 0.6f));
        return b.ToSprite("Diamond");
    }

    public static Sprite Coin(int size) => PictureCache.Once((nameof(Coin), size), static k => DrawCoin(k.size));

    private static Sprite DrawCoin(int size)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        var c = new Vector2(0.5f, 0.5f) * s;
        b.Circle(c, 0.48f * s, new Paint(GoldDark, Shade(GoldDark, 0.8f)));
        // Smaller than the disc beneath it, so a darker rim of 0.07 of the size stays visible: 7
        // pixels on a 100-pixel coin.
        b.Circle(c, 0.41f * s, new Paint(Lighten(Gold, 0.3f), Gold));
        b.Ring(c, 0.34f * s, 0.025f * s, GoldDark.WithAlpha(0.6f));
        b.Polygon([new Vector2(0.5f, 0.3f) * s, new Vector2(0.66f, 0.5f) * s, new Vector2(0.5f, 0.7f) * s, new Vector2(0.34f, 0.5f) * s], GoldDark);
        return b.ToSprite("Coin");
    }

    /// <summary>The aiming mark: a thin ring with a dot, dark-edged so it shows on sky and ground alike.</summary>
    public static Sprite Crosshair(int size) => PictureCache.Once((nameof(Crosshair), size), static k => DrawCrosshair(k.size));

    private static Sprite DrawCrosshair(int size)
    {
        var b = new PictureBuilder(size, size);
        var c = new Vector2(size / 2f);
        var s = (float)size;
        // The dark ring is wider than the white one at the same radius (0.13 against 0.06) and
        // must come first, so that its uncovered part forms the edge. The dot below works the same
        // way, 0.1 against 0.06.
        b.Ring(c, 0.36f * s, 0.13f * s, Shadow);
        b.Ring(c, 0.36f * s, 0.06f * s, Color.White.WithAlpha(0.9f));
        b.Circle(c, 0.1f * s, Shadow);
        b.Circle(c, 0.06f * s, Color.White);
        return b.ToSprite("Crosshair");
    }

    public static Sprite Circle(int size, Color color) => PictureCache.Once((nameof(Circle), size, color), static k => DrawCircle(k.size, k.color));

    /// <summary>
    /// Half a pixel is taken off the radius to keep the edge inside the picture: at size 64 the
    /// circle runs from 0.5 to 63.5.
    /// </summary>
    private static Sprite DrawCircle(int size, Color color) =>
        new PictureBuilder(size, size).Circle(new Vector2(size / 2f), size / 2f - 0.5f, color).ToSprite("Circle");

    /// <summary>A rounded rectangle with an optional border of <paramref name="borderWidth"/> pixels.</summary>
    public static Sprite RoundedPanel(int width, int height, float radius, Color color, Color? border = null, float borderWidth = 0) =>
        PictureBuilder.Panel(width, height, radius, color, border, borderWidth, "Panel");

    /// <summary>A ribbon banner with folded, notched tails, for titles such as the boss and fight banners.</summary>
    public static Sprite Banner(int width, int height, Color color) =>
        PictureCache.Once((nameof(Banner), width, height, color), static k => DrawBanner(k.width, k.height, k.color));

    private static Sprite DrawBanner(int width, int height, Color color)
    {
        var b = new PictureBuilder(width, height);
        // Width and height scale separately because a banner need not be square.
        Vector2 P(float x, float y) => new(x * width, y * height);
        var tail = Shade(color, 0.7f);
        var fold = Shade(color, 0.45f);
        // The last point cuts the notch: it lies 0.06 inward, halfway between the tail's top (0.3)
        // and bottom (0.92). The right tail mirrors it, with each x taken from 1.
        b.Polygon([P(0, 0.3f), P(0.17f, 0.3f), P(0.17f, 0.92f), P(0, 0.92f), P(0.06f, 0.61f)], tail);
        b.Polygon([P(1, 0.3f), P(0.83f, 0.3f), P(0.83f, 0.92f), P(1, 0.92f), P(0.94f, 0.61f)], tail);
        // Fills the corner between the band's lower edge, 0.08 + 0.68 = 0.76, and the tail's
        // bottom at 0.92, so the ribbon seems to fold behind. Changing the band's height means
        // moving these points.
        b.Polygon([P(0.09f, 0.76f), P(0.17f, 0.76f), P(0.17f, 0.92f)], fold);
        b.Polygon([P(0.91f, 0.76f), P(0.83f, 0.76f), P(0.83f, 0.92f)], fold);
        b.RoundedRect(0.09f * width, 0.08f * height, 0.82f * width, 0.68f * height, 0.04f * height, new Paint(Lighten(color, 0.2f), color));
        b.RoundedRect(0.12f * width, 0.14f * height, 0.76f * width, 0.04f * height, 0.02f * height, Color.White.WithAlpha(0.25f));
        return b.ToSprite("Banner");
    }

    public static Sprite Weapon(WeaponIcon weapon, int size) => PictureCache.Once((nameof(Weapon), weapon, size), static k => DrawWeapon(k.weapon, k.size));

    /// <summary>
    /// A number cast to the enum without a matching member ends in the exception, not in a blank
    /// icon.
    /// </summary>
    private static Sprite DrawWeapon(WeaponIcon weapon, int size) => weapon switch
    {
        WeaponIcon.Sword => Sword(size),
        WeaponIcon.Glaive => Glaive(size),
        WeaponIcon.Tonfa => Tonfa(size),
        WeaponIcon.Claw => Claw(size),
        _ => throw new ArgumentOutOfRangeException(nameof(weapon), weapon, "Unknown weapon."),
    };

    private static Sprite Sword(int size)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        // Drawn pointing up, then turned to lie on the diagonal.
        var turn = Turn(45, s);
        Vector2 P(float x, float y) => turn(x, y);
        // The first pass draws the sword's silhouette in shadow, shifted right and down by 2% of
        // the size; the second paints it in colour on top. A null tone lets each part fall back to
        // its own colour, so both passes share the same points.
        for (var pass = 0; pass < 2; pass++)
        {
            var offset = pass == 0 ? new Vector2(0.02f * s) : Vector2.Zero;
            Color? tone = pass == 0 ? Shadow : null;
            b.Polygon([P(0.44f, 0.64f) + offset, P(0.56f, 0.64f) + offset, P(0.56f, 0.2f) + offset, P(0.5f, 0.06f) + offset, P(0.44f, 0.2f) + offset],
                tone ?? new Paint(Lighten(Steel, 0.3f), Steel));
            b.Capsule(P(0.33f, 0.65f) + offset, P(0.67f, 0.65f) + offset, 0.04f * s, tone ?? GoldDark);
            b.Capsule(P(0.5f, 0.68f) + offset, P(0.5f, 0.83f) + offset, 0.032f * s, tone ?? Leather);
            b.Circle(P(0.5f, 0.88f) + offset, 0.05f * s, tone ?? Gold);
        }
        // Outside the loop, since a groove in the blade casts no shadow of its own.
        b.Capsule(P(0.5f, 0.2f), P(0.5f, 0.6f), 0.008f * s, SteelDark);
        return b.ToSprite("Sword");
    }

    private static Sprite Glaive(int size)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        var c = new Vector2(0.5f, 0.5f) * s;
        // Turns an angle in degrees and a radius, given as a fraction of the size, into a pixel
        // position around the centre.
        Vector2 Polar(float degrees, float radius)
        {
            var a = degrees * MathF.PI / 180;
            return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * s;
        }
        for (var k = 0; k < 4; k++)
        {
            var a = k * 90f;
            // The blade starts and ends at radius 0.27, under the disc of 0.3 painted next, which
            // hides the joints. Its tip at 0.49 stays just inside the picture's edge at 0.5.
            b.Polygon([Polar(a - 40, 0.27f), Polar(a - 10, 0.4f), Polar(a + 25, 0.49f), Polar(a + 8, 0.34f), Polar(a + 5, 0.27f)], SteelDark);
        }
        b.Circle(c, 0.3f * s, new Paint(Lighten(Steel, 0.2f), SteelDark));
        b.Ring(c, 0.2f * s, 0.05f * s, GoldDark);
        // While this is set, shapes cut away what is already drawn, which opens the hole in the
        // disc. It has to be cleared before the grip, or the grip would be cut out too.
        b.Erase = true;
        b.Circle(c, 0.13f * s, Color.White);
        b.Erase = false;
        // Spans the hole exactly, 0.13 to each side of the centre, so the grip touches the disc at
        // both ends.
        b.Capsule(c - new Vector2(0.13f * s, 0), c + new Vector2(0.13f * s, 0), 0.03f * s, Leather);
        return b.ToSprite("Glaive");
    }

    private static Sprite Tonfa(int size)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        var turn = Turn(30, s);
        var wood = new Paint(new Color(0.55f, 0.34f, 0.18f), new Color(0.36f, 0.2f, 0.1f));
        b.Capsule(turn(0.44f, 0.08f) + new Vector2(0.02f * s), turn(0.44f, 0.92f) + new Vector2(0.02f * s), 0.065f * s, Shadow);
        b.Capsule(turn(0.44f, 0.08f), turn(0.44f, 0.92f), 0.065f * s, wood);
        // Starts on the shaft's centre line, so its rounded end is buried in the wood and only the
        // side handle sticks out.
        b.Capsule(turn(0.44f, 0.3f), turn(0.66f, 0.3f), 0.045f * s, wood);
        b.Circle(turn(0.68f, 0.3f), 0.055f * s, Leather);
        // A hair thicker than the shaft (0.066 against 0.065), so no wood shows along the edges of
        // the metal band.
        b.Capsule(turn(0.44f, 0.12f), turn(0.44f, 0.2f), 0.066f * s, SteelDark);
        return b.ToSprite("Tonfa");
    }

    private static Sprite Claw(int size)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        Vector2 P(float x, float y) => new Vector2(x, y) * s;
        for (var i = 0; i < 3; i++)
        {
            // Gives blades at 0.3, 0.5 and 0.7; each tip leans 0.13 to the right, so the last ends
            // at 0.83, still inside the picture.
            var x = 0.3f + 0.2f * i;
            b.Polygon([P(x - 0.05f, 0.72f), P(x + 0.05f, 0.72f), P(x + 0.055f, 0.45f), P(x + 0.13f, 0.08f), P(x - 0.015f, 0.42f)],
                new Paint(Lighten(Steel, 0.3f), SteelDark));
        }
        // Painted after the blades to cover their blunt lower ends: the band starts at 0.68, and
        // they stop at 0.72.
        b.RoundedRect(0.18f * s, 0.68f * s, 0.64f * s, 0.14f * s, 0.05f * s, new Paint(Leather, Shade(Leather, 0.7f)));
        b.Capsule(P(0.24f, 0.86f), P(0.76f, 0.86f), 0.03f * s, GoldDark);
        return b.ToSprite("Claw");
    }

    /// <summary>
    /// Returns a function that rotates a point about the picture's middle and then scales it to
    /// pixels. With y running down, positive angles turn clockwise: for 45 degrees and size 100,
    /// the sword's tip (0.5, 0.06) lands near (81, 19), the upper right. Sine and cosine are worked
    /// out once and reused for each point.
    /// </summary>
    private static Func<float, float, Vector2> Turn(float degrees, float size)
    {
        var a = degrees * MathF.PI / 180;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        return (x, y) =>
        {
            var dx = x - 0.5f;
            var dy = y - 0.5f;
            return new Vector2(0.5f + dx * cos - dy * sin, 0.5f + dx * sin + dy * cos) * size;
        };
    }

    /// <summary>
    /// Scales the colour channels but keeps alpha, so a translucent colour stays as translucent:
    /// 0.7 leaves 70% of the brightness.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Blends towards a white with the colour's own alpha, so lightening does not make it more
    /// opaque. With k at 0.3, a channel of 0.84 becomes 0.888; 0 changes nothing and 1 gives white.
    /// </summary>
    private static Color Lighten(Color c, float k) => Color.Lerp(c, Color.White.WithAlpha(c.A), k);
}
