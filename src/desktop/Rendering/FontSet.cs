using Duskhand.Platform;
using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>The text font: DejaVu Sans Bold where the system has it, otherwise the library's built-in font.</summary>
internal sealed class FontSet : IDisposable
{
    public const string PreferredPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly bool _loaded;

    /// <summary>Loads the font at <paramref name="path"/> here and now.</summary>
    public FontSet(string path = PreferredPath)
        : this(FontGlyphs.Rasterize(path))
    {
    }

    /// <summary>Uploads glyphs drawn beforehand (on any thread); the set takes them over.</summary>
    public FontSet(FontGlyphs glyphs)
    {
        var uploaded = glyphs.TryUpload(out var font);
        glyphs.Dispose();
        if (uploaded)
        {
            Font = font;
            _loaded = true;
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Font = Raylib.GetFontDefault();
            Log.Info($"The font {glyphs.Path} was not found; text uses the built-in font.");
        }
    }

    public Font Font { get; }

    public uint TextureId => Font.Texture.Id;

    /// <summary>Space between letters at <paramref name="size"/>: none for the TrueType font, a tenth of the size for the built-in one.</summary>
    public float Spacing(float size) => _loaded ? 0f : size / 10f;

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(Font);
    }
}
