using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// The pictures of the fight cues: the mark over a hunting enemy's head, the arrows of the edge markers and the red
/// damage arcs, each turned in <see cref="Turns"/> steps (the interface draws pictures upright only), and the hit mark.
/// Angles run clockwise from straight up the screen.
/// </summary>
internal static class CuePictures
{
    /// <summary>How many directions the arrows and arcs are drawn in.</summary>
    public const int Turns = 16;

    public static readonly Color MarkColor = new(1f, 0.78f, 0.1f);
    private static readonly Color Ink = new(0.08f, 0.05f, 0.03f);

    /// <summary>The direction picture for an angle in degrees (clockwise from up).</summary>
    public static int TurnOf(float degrees)
    {
        var step = 360f / Turns;
        var index = (int)MathF.Round(degrees / step) % Turns;
        return index < 0 ? index + Turns : index;
    }

    /// <summary>An exclamation mark on a dark-edged golden badge, readable over any sky, wall or floor.</summary>
    public static Sprite SpottedMark(int size) => PictureCache.Once((nameof(SpottedMark), size), static k => DrawSpottedMark(k.size));

    private static Sprite DrawSpottedMark(int size)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        var c = new Vector2(s / 2);
        b.Circle(c, 0.48f * s, Ink);
        b.Circle(c, 0.4f * s, MarkColor);
        b.Capsule(new Vector2(0.5f, 0.24f) * s, new Vector2(0.5f, 0.56f) * s, 0.07f * s, Ink);
        b.Circle(new Vector2(0.5f, 0.74f) * s, 0.075f * s, Ink);
        return b.ToSprite("SpottedMark");
    }

    /// <summary>A dark-edged golden arrow head at the rim of the picture, pointing outwards along <paramref name="degrees"/>.</summary>
    public static Sprite EdgeArrow(int size, float degrees) => PictureCache.Once((nameof(EdgeArrow), size, degrees), static k => DrawEdgeArrow(k.size, k.degrees));

    private static Sprite DrawEdgeArrow(int size, float degrees)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        var c = new Vector2(s / 2);
        var a = degrees * Rotations.DegToRad;
        var out_ = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var side = new Vector2(-out_.Y, out_.X);
        Vector2 P(float along, float across) => c + out_ * (along * s) + side * (across * s);
        b.Polygon([P(0.49f, 0), P(0.27f, 0.2f), P(0.27f, -0.2f)], Ink);
        b.Polygon([P(0.44f, 0), P(0.3f, 0.13f), P(0.3f, -0.13f)], MarkColor);
        return b.ToSprite("EdgeArrow");
    }

    /// <summary>
    /// A soft red band on a ring around the middle of the picture, 70° wide, centred on <paramref name="degrees"/>:
    /// brightest along its outer edge and fading inwards and towards its ends.
    /// </summary>
    public static Sprite DamageArc(int size, float degrees) => PictureCache.Once((nameof(DamageArc), size, degrees), static k => DrawDamageArc(k.size, k.degrees));

    private static Sprite DrawDamageArc(int size, float degrees) => new("DamageArc", size, size, () => PaintDamageArc(size, degrees));

    private static byte[] PaintDamageArc(int size, float degrees)
    {
        var pixels = new byte[size * size * 4];
        var centre = (size - 1) / 2f;
        var outer = size / 2f;
        var inner = outer * 0.72f;
        var facing = degrees * Rotations.DegToRad;
        const float halfSpan = 35f * Rotations.DegToRad;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x - centre;
            var dy = y - centre;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            if (r < inner || r > outer) continue;
            var angle = MathF.Atan2(dx, -dy);
            var off = MathF.Abs(MathF.IEEERemainder(angle - facing, 2 * MathF.PI));
            if (off > halfSpan) continue;
            var along = 1 - off / halfSpan;
            var depth = (r - inner) / (outer - inner);
            var edge = Math.Clamp((outer - r) / 2f, 0f, 1f);
            var alpha = MathF.Sqrt(along) * depth * depth * edge;
            var i = (y * size + x) * 4;
            pixels[i] = 235;
            pixels[i + 1] = (byte)(20 + 60 * depth);
            pixels[i + 2] = 20;
            pixels[i + 3] = (byte)(alpha * 255);
        }
        return pixels;
    }

    /// <summary>The hit mark: four dark-edged white strokes around the crosshair, pointing at it.</summary>
    public static Sprite HitMark(int size) => PictureCache.Once((nameof(HitMark), size), static k => DrawHitMark(k.size));

    private static Sprite DrawHitMark(int size)
    {
        var b = new PictureBuilder(size, size);
        var s = (float)size;
        var c = new Vector2(s / 2);
        for (var k = 0; k < 4; k++)
        {
            var a = (45 + 90 * k) * Rotations.DegToRad;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            b.Capsule(c + d * (0.2f * s), c + d * (0.44f * s), 0.06f * s, Ink.WithAlpha(0.8f));
        }
        for (var k = 0; k < 4; k++)
        {
            var a = (45 + 90 * k) * Rotations.DegToRad;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            b.Capsule(c + d * (0.22f * s), c + d * (0.42f * s), 0.03f * s, Color.White);
        }
        return b.ToSprite("HitMark");
    }
}
