using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// A TrueType font's glyphs drawn into one atlas picture, without the graphics device: the slow half of loading a font,
/// which may run on any thread (the start does it while the window opens). <see cref="TryUpload"/> makes the texture on
/// the drawing thread, giving the same font as the library's own loading in one call.
/// </summary>
internal sealed unsafe class FontGlyphs : IDisposable
{
    /// <summary>The pixel height the glyphs are drawn at; text of any size is scaled from it.</summary>
    public const int AtlasSize = 96;

    // The library's own loader leaves this much room around each glyph, so scaled text doesn't bleed into its neighbours.
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _rectangles;
    private Image _atlas;
    private readonly int _count;

    private FontGlyphs(string path, GlyphInfo* glyphs, Rectangle* rectangles, Image atlas, int count)
    {
        Path = path;
        _glyphs = glyphs;
        _rectangles = rectangles;
        _atlas = atlas;
        _count = count;
    }

    public string Path { get; }

    /// <summary>Where each glyph lies in the atlas; empty once uploaded or when there are none.</summary>
    internal ReadOnlySpan<Rectangle> Rectangles => _rectangles == null ? default : new ReadOnlySpan<Rectangle>(_rectangles, _count);

    /// <summary>Each glyph's codepoint, offsets and advance; empty once uploaded or when there are none.</summary>
    internal ReadOnlySpan<GlyphInfo> Glyphs => _glyphs == null ? default : new ReadOnlySpan<GlyphInfo>(_glyphs, _count);

    /// <summary>The printable Latin-1 characters of the font at <paramref name="path"/>; none when the file is missing or unreadable.</summary>
    public static FontGlyphs Rasterize(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontGlyphs(path, null, null, default, 0);
        }
        var codepoints = new int[256 - 32];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return new FontGlyphs(path, null, null, default, 0);
        Rectangle* rectangles;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &rectangles, codepoints.Length, AtlasSize, Padding, 0);
        // As the library's loader does: each glyph keeps its own piece of the atlas, for drawing text into pictures.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, rectangles[i]);
        }
        return new FontGlyphs(path, glyphs, rectangles, atlas, codepoints.Length);
    }

    /// <summary>Makes the font's texture (on the drawing thread, with the window open); the font then owns the glyphs. False when there are none.</summary>
    public bool TryUpload(out Font font)
    {
        font = default;
        if (_glyphs == null) return false;
        var texture = Raylib.LoadTextureFromImage(_atlas);
        if (texture.Id == 0) return false;
        font = new Font { BaseSize = AtlasSize, GlyphCount = _count, GlyphPadding = Padding, Texture = texture, Recs = _rectangles, Glyphs = _glyphs };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _rectangles = null;
        return true;
    }

    /// <summary>Frees glyphs that were never uploaded.</summary>
    public void Dispose()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_rectangles);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _rectangles = null;
        _atlas = default;
    }
}
