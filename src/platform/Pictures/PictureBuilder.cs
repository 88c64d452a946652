using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.Pictures;

/// <summary>A fill: one colour, or a vertical gradient from <see cref="Top"/> to <see cref="Bottom"/> over the shape's height.</summary>
public readonly record struct Paint(Color Top, Color Bottom)
{
    public static implicit operator Paint(Color color) => new(color, color);
}

/// <summary>
/// Paints shapes into an RGBA picture (pixel coordinates, origin top left, y down). Edges are antialiased from the
/// shapes' signed distances, so pictures look smooth at any size. Shapes are painted over each other in call order;
/// <see cref="Erase"/> shapes cut holes. The shapes are noted as they come and painted when the picture's pixels are
/// first needed (see <see cref="Sprite"/>), so a run that never shows a picture never paints it.
/// </summary>
public sealed class PictureBuilder
{
    private delegate float Distance(Vector2 p);

    private readonly record struct Shape(float Top, float Bottom, float Left, float Right, Distance Distance, Paint Paint, bool Erase);

    private readonly List<Shape> _shapes = new();

    public PictureBuilder(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has a positive size.");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>When set, shapes clear what they cover instead of painting.</summary>
    public bool Erase { get; set; }

    public PictureBuilder Circle(Vector2 center, float radius, Paint paint) =>
        Fill(center.Y - radius, center.Y + radius, center.X - radius, center.X + radius, p => Vector2.Distance(p, center) - radius, paint);

    public PictureBuilder Ring(Vector2 center, float radius, float thickness, Paint paint) =>
        Fill(center.Y - radius - thickness, center.Y + radius + thickness, center.X - radius - thickness, center.X + radius + thickness,
            p => Math.Abs(Vector2.Distance(p, center) - radius) - thickness / 2, paint);

    public PictureBuilder RoundedRect(float x, float y, float width, float height, float radius, Paint paint)
    {
        var half = new Vector2(width / 2, height / 2);
        var center = new Vector2(x, y) + half;
        radius = Math.Clamp(radius, 0, Math.Min(half.X, half.Y));
        return Fill(y, y + height, x, x + width, p =>
        {
            var q = Vector2.Abs(p - center) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
        }, paint);
    }

    /// <summary>
    /// A picture that is one rounded rectangle, edged with <paramref name="borderWidth"/> pixels of
    /// <paramref name="border"/> when a border colour is given.
    /// </summary>
    public static Sprite Panel(int width, int height, float radius, Color color, Color? border, float borderWidth, string name) =>
        PictureCache.Once((nameof(Panel), width, height, radius, color, border, borderWidth, name),
            static k => DrawPanel(k.width, k.height, k.radius, k.color, k.border, k.borderWidth, k.name));

    private static Sprite DrawPanel(int width, int height, float radius, Color color, Color? border, float borderWidth, string name)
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
        return b.ToSprite(name);
    }

    /// <summary>A thick line with round ends.</summary>
    public PictureBuilder Capsule(Vector2 a, Vector2 b, float radius, Paint paint) =>
        Fill(Math.Min(a.Y, b.Y) - radius, Math.Max(a.Y, b.Y) + radius, Math.Min(a.X, b.X) - radius, Math.Max(a.X, b.X) + radius,
            p => SegmentDistance(p, a, b) - radius, paint);

    /// <summary>A closed polygon (any winding; self-crossing ones fill by the even-odd rule).</summary>
    public PictureBuilder Polygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) return this;
        var corners = points.ToArray();
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return Fill(min.Y, max.Y, min.X, max.X, p => PolygonDistance(p, corners), paint);
    }

    /// <summary>The picture of the shapes so far; shapes added afterwards are not in it.</summary>
    public Sprite ToSprite(string name)
    {
        var shapes = _shapes.ToArray();
        var width = Width;
        var height = Height;
        return new Sprite(name, width, height, () => Paint(shapes, width, height));
    }

    private PictureBuilder Fill(float top, float bottom, float left, float right, Distance distance, Paint paint)
    {
        _shapes.Add(new Shape(top, bottom, left, right, distance, paint, Erase));
        return this;
    }

    private static byte[] Paint(Shape[] shapes, int width, int height)
    {
        // Premultiplied colour, four floats a pixel.
        var pixels = new float[width * height * 4];
        foreach (var shape in shapes) Fill(pixels, width, height, shape);
        var bytes = new byte[width * height * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a <= 0) continue;
            bytes[i] = ToByte(pixels[i] / a);
            bytes[i + 1] = ToByte(pixels[i + 1] / a);
            bytes[i + 2] = ToByte(pixels[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    private static void Fill(float[] pixels, int width, int height, in Shape shape)
    {
        var (top, bottom, left, right, distance, paint, erase) = shape;
        var y0 = Math.Max(0, (int)MathF.Floor(top) - 1);
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(bottom) + 1);
        var x0 = Math.Max(0, (int)MathF.Floor(left) - 1);
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(right) + 1);
        var span = Math.Max(1e-3f, bottom - top);
        for (var y = y0; y <= y1; y++)
        {
            var color = Color.Lerp(paint.Top, paint.Bottom, (y + 0.5f - top) / span);
            for (var x = x0; x <= x1; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage <= 0) continue;
                var i = (y * width + x) * 4;
                if (erase)
                {
                    var keep = 1 - coverage;
                    pixels[i] *= keep;
                    pixels[i + 1] *= keep;
                    pixels[i + 2] *= keep;
                    pixels[i + 3] *= keep;
                    continue;
                }
                var a = color.A * coverage;
                var rest = 1 - a;
                pixels[i] = color.R * a + pixels[i] * rest;
                pixels[i + 1] = color.G * a + pixels[i + 1] * rest;
                pixels[i + 2] = color.B * a + pixels[i + 2] * rest;
                pixels[i + 3] = a + pixels[i + 3] * rest;
            }
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        var best = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var lengthSquared = e.LengthSquared();
            var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(w, e) / lengthSquared, 0f, 1f) : 0;
            best = Math.Min(best, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < v[i].X + (p.Y - v[i].Y) * e.X / e.Y) inside = !inside;
        }
        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
