/*
 * Draws rectangles, sprites and text given in canvas units, and measures text, through raylib's 2D
 * mode. Draw calls belong between Begin, which sets the clip and the scale, and End, which lifts
 * both; MeasureText needs neither. Drawing reports the texture it uses to the shared FrameStats,
 * which counts a new batch when that texture changes. DrawText and MeasureText split lines and
 * space them alike, so a measured size matches what is drawn.
 */
using System.Numerics;
using Duskhand.Platform.Rendering;
using Raylib_cs;
using Color = Duskhand.Platform.Color;
using Rect = Duskhand.Platform.Rendering.Rect;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Draws the canvases in canvas units (y down): a 2D camera scales them into the game area,
/// and drawing outside the area is clipped.
/// </summary>
internal sealed unsafe class CanvasPainter : ICanvasRenderer, IDisposable
{
    /// <summary>
    /// Distance from one line's top to the next, as a multiple of the font size: 24 units at size
    /// 20.
    /// </summary>
    private const float LineHeight = 1.2f;

    private readonly FontSet _font;
    private readonly SpriteTextures _sprites;
    private readonly FrameStats _stats;
    private readonly Utf8Text _utf8 = new();
    private readonly uint _shapesTexture;

    /// <summary>
    /// Needs the window open, since the default texture id read here exists only once the graphics
    /// context does.
    /// </summary>
    public CanvasPainter(FontSet font, SpriteTextures sprites, FrameStats stats)
    {
        _font = font;
        _sprites = sprites;
        _stats = stats;
        _shapesTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// The clip is in window pixels while the camera carries only the scale, so callers pass canvas
    /// units. Starting a mode makes raylib draw what it has queued, hence the batch reset in the
    /// stats.
    /// </summary>
    public void Begin(GameArea box)
    {
        var area = box.PixelArea();
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, box.Scale));
        _stats.BatchEnded();
    }

    public void End()
    {
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
        _stats.BatchEnded();
    }

    /// <summary>
    /// Without a sprite the destination is filled with the tint and uv is ignored.
    /// </summary>
    public void DrawImage(Sprite? sprite, Rect destination, Rect uv, Color tint)
    {
        var dest = new Rectangle(destination.X, destination.Y, destination.Width, destination.Height);
        if (sprite is null)
        {
            _stats.Batched(_shapesTexture);
            Raylib.DrawRectangleRec(dest, tint.ToRaylib());
            return;
        }
        var texture = _sprites.Get(sprite);
        // uv holds fractions of the sprite and raylib wants texels: x 0.5 with width 0.5 on a 64
        // wide sprite reads columns 32 to 64.
        var source = new Rectangle(uv.X * sprite.Width, uv.Y * sprite.Height, uv.Width * sprite.Width, uv.Height * sprite.Height);
        _stats.Batched(texture.Id);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint.ToRaylib());
    }

    /// <summary>
    /// Lines break only at '\n'; nothing is wrapped or shrunk to the area, so long text runs past
    /// it.
    /// </summary>
    public void DrawText(string text, Rect area, float fontSize, Color color, TextAlignment alignment)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var lines = CountLines(text);
        var lineStep = fontSize * LineHeight;
        // The last line adds its own height but no gap below: three lines at size 20 take 20 + 2 *
        // 24 = 68, and centred in a height of 100 they start 16 down.
        var blockHeight = fontSize + (lines - 1) * lineStep;
        var y = Vertical(alignment) switch
        {
            0 => area.Y,
            1 => area.Y + (area.Height - blockHeight) / 2,
            _ => area.Bottom - blockHeight,
        };
        var tint = color.ToRaylib();
        var spacing = _font.Spacing(fontSize);
        _stats.Batched(_font.TextureId);
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            var utf8 = _utf8.Set(line);
            // Each line is measured by itself, so centred and right-aligned lines are placed
            // independently.
            var width = Raylib.MeasureTextEx(_font.Font, utf8, fontSize, spacing).X;
            var x = Horizontal(alignment) switch
            {
                0 => area.X,
                1 => area.X + (area.Width - width) / 2,
                _ => area.Right - width,
            };
            Raylib.DrawTextEx(_font.Font, utf8, new Vector2(x, y), fontSize, spacing, tint);
            if (end < 0) break;
            rest = rest[(end + 1)..];
            y += lineStep;
        }
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var spacing = _font.Spacing(fontSize);
        var widest = 0f;
        var lines = 0;
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            widest = MathF.Max(widest, Raylib.MeasureTextEx(_font.Font, _utf8.Set(line), fontSize, spacing).X);
            lines++;
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
        return new Vector2(widest, fontSize + (lines - 1) * fontSize * LineHeight);
    }

    /// <summary>
    /// Must agree with the loop in DrawText: a trailing '\n' counts as one more, empty line in
    /// both.
    /// </summary>
    private static int CountLines(string text)
    {
        var lines = 1;
        foreach (var c in text)
            if (c == '\n') lines++;
        return lines;
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Horizontal(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 1,
        _ => 2,
    };

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    private static int Vertical(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0,
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => 1,
        _ => 2,
    };

    /// <summary>
    /// Frees only the text buffer made here; the font and sprites were passed in and stay with
    /// their owner.
    /// </summary>
    public void Dispose() => _utf8.Dispose();
}
