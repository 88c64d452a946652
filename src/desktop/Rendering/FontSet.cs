using Duskhand.Platform;
using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>The text font: DejaVu Sans Bold where the system has it, otherwise the library's built-in font.</summary>
internal sealed class FontSet : IDisposable
{
    public const string PreferredPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int AtlasSize = 96;

    private readonly bool _loaded;

    public FontSet(string path = PreferredPath)
    {
        if (File.Exists(path))
        {
            var codepoints = new int[256 - 32];
            for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            Font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            _loaded = Font.Texture.Id != 0 && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (_loaded)
        {
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Font = Raylib.GetFontDefault();
            Log.Info($"The font {path} was not found; text uses the built-in font.");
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
