using Duskhand.Platform.Rendering;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// GPU textures of the canvas's pictures, made on first use and re-uploaded only when a picture's version changes.
/// Textures of pictures no longer drawn are released after a while, so generated pictures don't pile up. The table
/// keeps its entries by value and has room for many pictures, so a picture first shown in play (a cue, a card)
/// allocates nothing.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private const int IdleFramesBeforeRelease = 600;

    private const int Room = 512;

    private readonly Dictionary<Sprite, Entry> _entries = new(Room, ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _stale = new(64);
    private readonly FrameStats _stats;
    private long _frame;

    public SpriteTextures(FrameStats stats)
    {
        _stats = stats;
    }

    public int Count => _entries.Count;

    public Texture2D Get(Sprite sprite)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, sprite, out var known);
        if (known)
        {
            if (entry.Version != sprite.Version)
            {
                if (entry.Texture.Width == sprite.Width && entry.Texture.Height == sprite.Height)
                {
                    fixed (byte* pixels = sprite.Pixels) Raylib.UpdateTexture(entry.Texture, pixels);
                }
                else
                {
                    Raylib.UnloadTexture(entry.Texture);
                    entry.Texture = Create(sprite);
                }
                entry.Version = sprite.Version;
                _stats.Upload();
            }
            entry.LastUsed = _frame;
            return entry.Texture;
        }
        entry = new Entry { Texture = Create(sprite), Version = sprite.Version, LastUsed = _frame };
        _stats.Upload();
        return entry.Texture;
    }

    /// <summary>Call once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % IdleFramesBeforeRelease != 0) return;
        foreach (var pair in _entries)
            if (_frame - pair.Value.LastUsed > IdleFramesBeforeRelease) _stale.Add(pair.Key);
        foreach (var sprite in _stale)
        {
            Raylib.UnloadTexture(_entries[sprite].Texture);
            _entries.Remove(sprite);
        }
        _stale.Clear();
    }

    private static Texture2D Create(Sprite sprite)
    {
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Image { Data = pixels, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }
}
